using System.Buffers;
using System.Reflection;
using System.Text;

namespace Pellam;

/// <summary>
/// Reads CSV text into typed records. Cells are comma separated and taken unchanged; a cell that
/// starts with a double quote runs to the next lone double quote ("" stands for one quote, commas
/// and line breaks inside belong to the cell, text after the closing quote is appended).
/// Lines end at LF, CR or CRLF; an empty line is a row with no cells.
/// </summary>
public static class CsvBaseLoader
{
    private static readonly SearchValues<char> s_cellEnd = SearchValues.Create(",\r\n");
    private static readonly SearchValues<char> s_quotedStop = SearchValues.Create("\"\r\n");

    /// <summary>
    /// Parses <paramref name="csvContent"/>; the first row is the header. Each further row becomes a
    /// new <typeparamref name="T"/> (members matched by property, then field, exact names, after the
    /// <paramref name="columns"/> mapping) or, for a string map, header-to-cell pairs.
    /// Throws <see cref="FormatException"/> for a row with more cells than the header and for a
    /// cell value that the member cannot hold, naming the row.
    /// </summary>
    public static void ReadCsvString<T>(string csvContent, IReadOnlyDictionary<string, CsvColumn>? columns, Action<T> itemHandler)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(csvContent);
        ArgumentNullException.ThrowIfNull(itemHandler);
        var rows = Parse(csvContent);
        if (rows.Count == 0)
        {
            Log.Error("dataGrid is empty!");
            return;
        }
        var header = rows[0];
        if (typeof(T) == typeof(Dictionary<string, string>))
        {
            for (var r = 1; r < rows.Count; r++)
            {
                var row = rows[r];
                CheckWidth(row, header, r);
                var map = new Dictionary<string, string>(row.Length);
                for (var i = 0; i < row.Length; i++)
                {
                    map[header[i]] = row[i];
                }
                itemHandler((T)(object)map);
            }
            return;
        }

        var setters = new MemberSetter?[header.Length];
        for (var i = 0; i < header.Length; i++)
        {
            setters[i] = MemberSetter.Resolve(typeof(T), header[i], columns);
        }
        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            CheckWidth(row, header, r);
            var item = new T();
            object boxed = item!;
            for (var i = 0; i < row.Length; i++)
            {
                setters[i]?.Set(boxed, row[i], r + 1);
            }
            itemHandler((T)boxed);
        }
    }

    /// <summary>Reads the file as UTF-8 and continues as <see cref="ReadCsvString{T}"/>.</summary>
    public static void ReadCsv<T>(string csvFile, IReadOnlyDictionary<string, CsvColumn>? columns, Action<T> itemHandler)
        where T : new()
    {
        ReadCsvString(File.ReadAllText(csvFile, Encoding.UTF8), columns, itemHandler);
    }

    /// <summary>Splits CSV text into rows of cells.</summary>
    public static List<string[]> Parse(string text)
    {
        var rows = new List<string[]>();
        var cells = new List<string>();
        StringBuilder? quoted = null;
        var pos = 0;
        var n = text.Length;
        while (pos < n)
        {
            cells.Clear();
            if (IsLineBreak(text[pos]))
            {
                pos = SkipLineBreak(text, pos);
                rows.Add([]);
                continue;
            }
            while (true)
            {
                string cell;
                if (pos < n && text[pos] == '"')
                {
                    cell = ReadQuoted(text, ref pos, ref quoted);
                }
                else
                {
                    var end = IndexOfCellEnd(text, pos);
                    cell = text.Substring(pos, end - pos);
                    pos = end;
                }
                cells.Add(cell);
                if (pos < n && text[pos] == ',')
                {
                    pos++;
                    continue;
                }
                break;
            }
            if (pos < n)
            {
                pos = SkipLineBreak(text, pos);
            }
            rows.Add(cells.ToArray());
        }
        return rows;
    }

    private static string ReadQuoted(string text, ref int pos, ref StringBuilder? builder)
    {
        var n = text.Length;
        var start = pos + 1;
        var stop = IndexOf(text, start, s_quotedStop);
        // Common case: no doubled quote, no line break, nothing after the closing quote.
        if (stop < n && text[stop] == '"' && (stop + 1 >= n || text[stop + 1] != '"'))
        {
            var afterEnd = IndexOfCellEnd(text, stop + 1);
            if (afterEnd == stop + 1)
            {
                pos = afterEnd;
                return text.Substring(start, stop - start);
            }
        }

        builder ??= new StringBuilder();
        builder.Clear();
        pos = start;
        while (true)
        {
            stop = IndexOf(text, pos, s_quotedStop);
            builder.Append(text, pos, stop - pos);
            pos = stop;
            if (pos >= n)
            {
                // Unclosed quote: the cell runs to the end of the text.
                return builder.ToString();
            }
            var c = text[pos];
            if (c == '"')
            {
                if (pos + 1 < n && text[pos + 1] == '"')
                {
                    builder.Append('"');
                    pos += 2;
                    continue;
                }
                pos++;
                break;
            }
            pos = SkipLineBreak(text, pos);
            if (pos >= n)
            {
                // A final line break ends the text, not the cell.
                return builder.ToString();
            }
            builder.Append('\n');
        }
        var end = IndexOfCellEnd(text, pos);
        builder.Append(text, pos, end - pos);
        pos = end;
        return builder.ToString();
    }

    private static void CheckWidth(string[] row, string[] header, int rowIndex)
    {
        if (row.Length > header.Length)
        {
            throw new FormatException(
                $"CSV row {rowIndex + 1} has {row.Length} cells but the header has {header.Length}.");
        }
    }

    private static bool IsLineBreak(char c) => c == '\n' || c == '\r';

    private static int SkipLineBreak(string text, int pos)
    {
        if (text[pos] == '\r' && pos + 1 < text.Length && text[pos + 1] == '\n')
        {
            return pos + 2;
        }
        return pos + 1;
    }

    private static int IndexOfCellEnd(string text, int start) => IndexOf(text, start, s_cellEnd);

    private static int IndexOf(string text, int start, SearchValues<char> values)
    {
        var i = text.AsSpan(start).IndexOfAny(values);
        return i < 0 ? text.Length : start + i;
    }

    private sealed class MemberSetter
    {
        private readonly Type _recordType;
        private readonly string _memberName;
        private readonly Type _memberType;
        private readonly Action<object, object?> _set;
        private readonly Func<string, object>? _transform;

        private MemberSetter(Type recordType, string memberName, Type memberType, Action<object, object?> set, Func<string, object>? transform)
        {
            _recordType = recordType;
            _memberName = memberName;
            _memberType = memberType;
            _set = set;
            _transform = transform;
        }

        public static MemberSetter? Resolve(Type recordType, string header, IReadOnlyDictionary<string, CsvColumn>? columns)
        {
            var memberName = header;
            Func<string, object>? transform = null;
            if (columns is not null && columns.TryGetValue(header, out var column))
            {
                memberName = column.name ?? header;
                transform = column.Transform;
            }
            var property = recordType.GetProperty(memberName, BindingFlags.Public | BindingFlags.Instance);
            if (property is not null)
            {
                if (property.SetMethod is not { IsPublic: true })
                {
                    return new MemberSetter(recordType, memberName, property.PropertyType,
                        (_, _) => throw new InvalidOperationException("the member is read-only"), transform);
                }
                return new MemberSetter(recordType, memberName, property.PropertyType, property.SetValue, transform);
            }
            var field = recordType.GetField(memberName, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null)
            {
                if (field.IsInitOnly || field.IsLiteral)
                {
                    return new MemberSetter(recordType, memberName, field.FieldType,
                        (_, _) => throw new InvalidOperationException("the member is read-only"), transform);
                }
                return new MemberSetter(recordType, memberName, field.FieldType, field.SetValue, transform);
            }
            return null;
        }

        public void Set(object record, string cell, int rowNumber)
        {
            object? value = cell;
            try
            {
                if (_transform is not null)
                {
                    value = _transform(cell);
                }
                _set(record, Adapt(value));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException
                                          or FormatException or OverflowException or TargetInvocationException)
            {
                throw new FormatException(
                    $"CSV row {rowNumber}: cannot store \"{cell}\" into {_recordType.Name}.{_memberName} ({_memberType.Name}): {e.Message}", e);
            }
        }

        // Integers from a transform go into enum members by value and into bool members as non-zero.
        private object? Adapt(object? value)
        {
            if (value is null)
            {
                return null;
            }
            var target = Nullable.GetUnderlyingType(_memberType) ?? _memberType;
            if (target.IsEnum && IsInteger(value))
            {
                return Enum.ToObject(target, value);
            }
            if (target == typeof(bool) && IsInteger(value))
            {
                return Convert.ToInt64(value) != 0;
            }
            return value;
        }

        private static bool IsInteger(object value) =>
            value is int or long or short or sbyte or byte or ushort or uint or ulong;
    }
}
