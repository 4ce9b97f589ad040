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
        => ReadCsvString(csvContent, columns, itemHandler, source: null);

    /// <summary>As <see cref="ReadCsvString{T}(string, IReadOnlyDictionary{string, CsvColumn}?, Action{T})"/>; errors name <paramref name="source"/> (the file) and the row.</summary>
    public static void ReadCsvString<T>(string csvContent, IReadOnlyDictionary<string, CsvColumn>? columns, Action<T> itemHandler, string? source)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(csvContent);
        ArgumentNullException.ThrowIfNull(itemHandler);
        using var reader = new StringReader(csvContent);
        Read(new RowReader(reader), columns, itemHandler, source);
    }

    /// <summary>
    /// Reads the file as UTF-8 and continues as <see cref="ReadCsvString{T}(string, IReadOnlyDictionary{string, CsvColumn}?, Action{T})"/>,
    /// streaming: one row is held at a time, whatever the size of the file. Errors name the file and the row.
    /// </summary>
    public static void ReadCsv<T>(string csvFile, IReadOnlyDictionary<string, CsvColumn>? columns, Action<T> itemHandler)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(csvFile);
        ArgumentNullException.ThrowIfNull(itemHandler);
        using var reader = new StreamReader(csvFile, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, new FileStreamOptions { BufferSize = 1 << 16 });
        Read(new RowReader(reader), columns, itemHandler, csvFile);
    }

    /// <summary>Splits CSV text into rows of cells.</summary>
    public static List<string[]> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new StringReader(text);
        return Parse(reader);
    }

    /// <summary>Splits the text of <paramref name="reader"/> into rows of cells, however the reader hands it out.</summary>
    internal static List<string[]> Parse(TextReader reader)
    {
        var rows = new List<string[]>();
        var rowReader = new RowReader(reader);
        while (rowReader.ReadRow() is { } row)
        {
            rows.Add(row);
        }
        return rows;
    }

    private static void Read<T>(RowReader rows, IReadOnlyDictionary<string, CsvColumn>? columns, Action<T> itemHandler, string? source)
        where T : new()
    {
        var header = rows.ReadRow();
        if (header is null)
        {
            Log.Error("dataGrid is empty!");
            return;
        }
        var where = source is null ? "CSV" : source + ": CSV";
        // Row numbers count the header as row 1.
        var rowNumber = 1;
        if (typeof(T) == typeof(Dictionary<string, string>))
        {
            while (rows.ReadRow() is { } row)
            {
                rowNumber++;
                CheckWidth(row, header, rowNumber, where);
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
        while (rows.ReadRow() is { } row)
        {
            rowNumber++;
            CheckWidth(row, header, rowNumber, where);
            var item = new T();
            object boxed = item!;
            for (var i = 0; i < row.Length; i++)
            {
                setters[i]?.Set(boxed, row[i], rowNumber, where);
            }
            itemHandler((T)boxed);
        }
    }

    private static void CheckWidth(string[] row, string[] header, int rowNumber, string where)
    {
        if (row.Length > header.Length)
        {
            throw new FormatException(
                $"{where} row {rowNumber} has {row.Length} cells but the header has {header.Length}.");
        }
    }

    /// <summary>
    /// Cuts rows from a text reader through a window of characters. A row is parsed from the window;
    /// when it runs past the window's end before the text ends, the window is refilled (grown when the
    /// row alone fills it) and the row parsed again, so only the row at hand is ever held.
    /// </summary>
    private sealed class RowReader(TextReader reader)
    {
        private const int InitialWindow = 1 << 16;
        private readonly List<string> _cells = [];
        private char[] _buffer = new char[InitialWindow];
        private int _pos;
        private int _length;
        private bool _ended;
        private StringBuilder? _quoted;

        public string[]? ReadRow()
        {
            while (_pos >= _length)
            {
                if (_ended)
                {
                    return null;
                }
                Fill();
            }
            while (true)
            {
                var start = _pos;
                if (TryParseRow(out var row))
                {
                    return row;
                }
                _pos = start;
                Fill();
            }
        }

        private void Fill()
        {
            if (_pos > 0)
            {
                Array.Copy(_buffer, _pos, _buffer, 0, _length - _pos);
                _length -= _pos;
                _pos = 0;
            }
            if (_length == _buffer.Length)
            {
                Array.Resize(ref _buffer, _buffer.Length * 2);
            }
            var read = reader.Read(_buffer, _length, _buffer.Length - _length);
            if (read == 0)
            {
                _ended = true;
            }
            _length += read;
        }

        // False: the row runs past the window and the text goes on; nothing is consumed.
        private bool TryParseRow(out string[] row)
        {
            row = [];
            var pos = _pos;
            if (IsLineBreak(_buffer[pos]))
            {
                if (!SkipLineBreak(ref pos))
                {
                    return false;
                }
                _pos = pos;
                return true;
            }
            _cells.Clear();
            while (true)
            {
                string cell;
                if (_buffer[pos] == '"')
                {
                    if (!TryReadQuoted(ref pos, out cell))
                    {
                        return false;
                    }
                }
                else
                {
                    var end = IndexOf(pos, s_cellEnd);
                    if (end == _length && !_ended)
                    {
                        return false;
                    }
                    cell = new string(_buffer, pos, end - pos);
                    pos = end;
                }
                _cells.Add(cell);
                if (pos < _length && _buffer[pos] == ',')
                {
                    pos++;
                    if (pos == _length)
                    {
                        if (!_ended)
                        {
                            return false;
                        }
                        // A line that ends in a comma has a last, empty cell.
                        _cells.Add(string.Empty);
                        break;
                    }
                    continue;
                }
                break;
            }
            if (pos < _length && !SkipLineBreak(ref pos))
            {
                return false;
            }
            _pos = pos;
            row = [.. _cells];
            return true;
        }

        private bool TryReadQuoted(ref int pos, out string cell)
        {
            cell = string.Empty;
            var n = _length;
            var start = pos + 1;
            var stop = IndexOf(start, s_quotedStop);
            // Common case: no doubled quote, no line break, nothing after the closing quote.
            if (stop < n && _buffer[stop] == '"' && (stop + 1 < n ? _buffer[stop + 1] != '"' : _ended))
            {
                var afterEnd = IndexOf(stop + 1, s_cellEnd);
                if (afterEnd == stop + 1)
                {
                    pos = afterEnd;
                    cell = new string(_buffer, start, stop - start);
                    return true;
                }
            }

            var builder = _quoted ??= new StringBuilder();
            builder.Clear();
            var p = start;
            while (true)
            {
                stop = IndexOf(p, s_quotedStop);
                builder.Append(_buffer, p, stop - p);
                p = stop;
                if (p >= n)
                {
                    if (!_ended)
                    {
                        return false;
                    }
                    // Unclosed quote: the cell runs to the end of the text.
                    pos = p;
                    cell = builder.ToString();
                    return true;
                }
                if (_buffer[p] == '"')
                {
                    if (p + 1 >= n && !_ended)
                    {
                        return false;
                    }
                    if (p + 1 < n && _buffer[p + 1] == '"')
                    {
                        builder.Append('"');
                        p += 2;
                        continue;
                    }
                    p++;
                    break;
                }
                if (!SkipLineBreak(ref p))
                {
                    return false;
                }
                if (p >= n)
                {
                    if (!_ended)
                    {
                        return false;
                    }
                    // A final line break ends the text, not the cell.
                    pos = p;
                    cell = builder.ToString();
                    return true;
                }
                builder.Append('\n');
            }
            var end = IndexOf(p, s_cellEnd);
            if (end == n && !_ended)
            {
                return false;
            }
            builder.Append(_buffer, p, end - p);
            pos = end;
            cell = builder.ToString();
            return true;
        }

        private bool SkipLineBreak(ref int pos)
        {
            if (_buffer[pos] == '\r')
            {
                if (pos + 1 >= _length)
                {
                    if (!_ended)
                    {
                        return false;
                    }
                    pos++;
                    return true;
                }
                pos += _buffer[pos + 1] == '\n' ? 2 : 1;
                return true;
            }
            pos++;
            return true;
        }

        private int IndexOf(int start, SearchValues<char> values)
        {
            var i = _buffer.AsSpan(start, _length - start).IndexOfAny(values);
            return i < 0 ? _length : start + i;
        }
    }

    private static bool IsLineBreak(char c) => c == '\n' || c == '\r';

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

        public void Set(object record, string cell, int rowNumber, string where)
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
                    $"{where} row {rowNumber}: cannot store \"{cell}\" into {_recordType.Name}.{_memberName} ({_memberType.Name}): {e.Message}", e);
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
