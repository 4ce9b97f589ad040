using System.Globalization;

namespace Pellam;

/// <summary>How one CSV column is stored into a record: the member to fill and the text conversion.</summary>
public sealed class CsvColumn
{
    /// <summary>The record member to fill; null means the header text itself.</summary>
    public readonly string? name;

    /// <summary>Converts the cell text; null stores the text unchanged.</summary>
    public readonly Func<string, object>? Transform;

    public CsvColumn(Func<string, object>? transform)
    {
        Transform = transform;
    }

    public CsvColumn(string? name, Func<string, object>? transform)
    {
        this.name = name;
        Transform = transform;
    }

    /// <summary>Decimal integer with optional sign and surrounding white space; 0 when the text is not one.</summary>
    public static object ToInt32(string val) => ParseInt32(val);

    /// <summary>Decimal number with "." as the decimal point, whatever the device's locale (tables are data, not user input); 0 when the text is not one.</summary>
    public static object ToSingle(string val) =>
        float.TryParse(val, NumberStyles.Float, CultureInfo.InvariantCulture, out var result)
            ? result
            : 0f;

    /// <summary>
    /// The integer of <see cref="ToInt32"/>, except that the words "true" and "false" (any case,
    /// surrounding white space allowed) give 1 and 0. A bool member stores a non-zero integer as true.
    /// </summary>
    public static object ToBoolean(string val)
    {
        var trimmed = val.AsSpan().Trim();
        if (trimmed.Equals(bool.TrueString, StringComparison.OrdinalIgnoreCase))
        {
            return 1;
        }
        if (trimmed.Equals(bool.FalseString, StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }
        return ParseInt32(val);
    }

    private static int ParseInt32(string val) =>
        int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : 0;
}
