using System.Globalization;

namespace Orlux;

/// <summary>
/// Turns configuration table cells into typed values, arrays and nested lists of integer arrays.
/// Items of a list are separated by ";", the numbers of one item by "_", groups by "#".
/// </summary>
/// <remarks>
/// Errors keep the parser's exception type (<see cref="FormatException"/>,
/// <see cref="OverflowException"/>) and name the cell, the piece and its position.
/// </remarks>
public static class ConfigUtils
{
    public const char split_default = ';';
    public const char split_item = '_';
    public const char split_item_multi = '#';

    /// <summary>Converts <paramref name="str"/> to <typeparamref name="T"/> with the general conversion.</summary>
    /// <exception cref="InvalidCastException">No conversion from text to <typeparamref name="T"/> exists.</exception>
    /// <exception cref="FormatException">The text is not a valid <typeparamref name="T"/>.</exception>
    public static T GetValue<T>(string str)
        => (T)Convert.ChangeType(str, typeof(T), CultureInfo.InvariantCulture);

    /// <summary>Parses <paramref name="str"/> as a 32-bit signed integer.</summary>
    public static int GetValue_int(string str) => int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Splits <paramref name="str"/> at <paramref name="separator"/> (empty pieces kept) and converts each piece.</summary>
    public static T[] GetArray<T>(string? str, char separator = split_default)
        => Parse(str, separator, GetValue<T>);

    public static byte[] GetArray_byte(string? str, char separator = split_default)
        => Parse(str, separator, static s => byte.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static short[] GetArray_short(string? str, char separator = split_default)
        => Parse(str, separator, static s => short.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static int[] GetArray_int(string? str, char separator = split_default)
        => Parse(str, separator, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static long[] GetArray_long(string? str, char separator = split_default)
        => Parse(str, separator, static s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static float[] GetArray_float(string? str, char separator = split_default)
        => Parse(str, separator, static s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));

    public static double[] GetArray_double(string? str, char separator = split_default)
        => Parse(str, separator, static s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture));

    public static bool[] GetArray_bool(string? str, char separator = split_default)
        => Parse(str, separator, bool.Parse);

    public static string[] GetArray_string(string? str, char separator = split_default)
        => Parse(str, separator, static s => s);

    /// <summary>'1_2;3' gives [[1, 2], [3]].</summary>
    public static List<int[]> GetListArray(string? str)
    {
        var result = new List<int[]>();
        foreach (var item in GetArray_string(str, split_default))
        {
            result.Add(Parse(item, split_item, ParseInt, str));
        }

        return result;
    }

    /// <summary>'1_2;3_4#5_6' gives [[[1, 2], [3, 4]], [[5, 6]]].</summary>
    public static List<List<int[]>> GetListListArray(string? str)
    {
        var result = new List<List<int[]>>();
        foreach (var group in GetArray_string(str, split_item_multi))
        {
            var items = new List<int[]>();
            result.Add(items);
            foreach (var item in GetArray_string(group, split_default))
            {
                items.Add(Parse(item, split_item, ParseInt, str));
            }
        }

        return result;
    }

    private static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static T[] Parse<T>(string? str, char separator, Func<string, T> parse, string? cell = null)
    {
        if (string.IsNullOrEmpty(str))
        {
            return [];
        }

        var pieces = str.Split(separator);
        var result = new T[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            try
            {
                result[i] = parse(pieces[i]);
            }
            catch (FormatException e)
            {
                throw new FormatException(Describe(str, cell, i, pieces[i], typeof(T)), e);
            }
            catch (OverflowException e)
            {
                throw new OverflowException(Describe(str, cell, i, pieces[i], typeof(T)), e);
            }
            catch (InvalidCastException e)
            {
                throw new InvalidCastException(Describe(str, cell, i, pieces[i], typeof(T)), e);
            }
        }

        return result;
    }

    private static string Describe(string str, string? cell, int index, string piece, Type type)
    {
        var where = cell is null || cell == str ? $"cell \"{str}\"" : $"item \"{str}\" of cell \"{cell}\"";
        return $"Piece {index} (\"{piece}\") of {where} is not a valid {type.Name}.";
    }
}
