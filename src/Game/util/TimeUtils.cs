using System.Globalization;
using System.Text;

/// <summary>
/// The device's local clock, its time-zone label and date-text parsing, for the scripts. The scripts
/// may construct it; instances have no members.
/// </summary>
public class TimeUtils
{
    // The device's local clock; replaceable for tests.
    internal static Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>
    /// The local date and time in the pattern <paramref name="format"/>: yyyy, yy, M, MM, MMM, MMMM, d,
    /// dd, ddd, dddd, H, HH, h, hh, m, mm, s, ss, f to fffffff and tt; every other character is copied.
    /// </summary>
    public static string format(string format) => Format(Now(), format);

    /// <summary>"UTC+" and the whole hours of the device's current UTC offset.</summary>
    public static string getTimeZoneOffset()
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(Now());
        return string.Format(CultureInfo.InvariantCulture, "UTC+{0}", offset.Hours);
    }

    /// <summary>The local time in 100-nanosecond ticks since 0001-01-01.</summary>
    public static long tick() => Now().Ticks;

    /// <summary>The date text as milliseconds since 0001-01-01; 0 for a missing text or one that is not a date.</summary>
    public static long toTime(string? time) => TryParse(time, out var date) ? date.Ticks / 10000 : 0;

    /// <summary>Seconds from the date text to now; 0 when it is not a date.</summary>
    public static double timeSpanSeconds(string? time) => TryParse(time, out var date) ? (Now() - date).TotalSeconds : 0;

    /// <summary>Days from the date text to now; 0 when it is not a date.</summary>
    public static double timeSpanDays(string? time) => TryParse(time, out var date) ? (Now() - date).TotalDays : 0;

    internal static string Format(DateTime time, string? pattern)
    {
        if (string.IsNullOrEmpty(pattern))
        {
            return string.Empty;
        }
        var culture = CultureInfo.CurrentCulture.DateTimeFormat;
        var text = new StringBuilder(pattern.Length + 8);
        var i = 0;
        while (i < pattern.Length)
        {
            var c = pattern[i];
            var run = 1;
            while (i + run < pattern.Length && pattern[i + run] == c)
            {
                run++;
            }
            var used = AppendField(text, time, c, run, culture);
            if (used == 0)
            {
                text.Append(c);
                used = 1;
            }
            i += used;
        }
        return text.ToString();
    }

    // Appends the field for a run of c and returns how many characters of the run it used (0: not a field).
    private static int AppendField(StringBuilder text, DateTime time, char c, int run, DateTimeFormatInfo culture)
    {
        switch (c)
        {
            case 'y':
                if (run >= 4)
                {
                    Append(text, time.Year, 4);
                    return 4;
                }
                if (run >= 2)
                {
                    Append(text, time.Year % 100, 2);
                    return 2;
                }
                Append(text, time.Year % 100, 1);
                return 1;
            case 'M':
                if (run >= 4)
                {
                    text.Append(culture.GetMonthName(time.Month));
                    return 4;
                }
                if (run == 3)
                {
                    text.Append(culture.GetAbbreviatedMonthName(time.Month));
                    return 3;
                }
                Append(text, time.Month, run);
                return run;
            case 'd':
                if (run >= 4)
                {
                    text.Append(culture.GetDayName(time.DayOfWeek));
                    return 4;
                }
                if (run == 3)
                {
                    text.Append(culture.GetAbbreviatedDayName(time.DayOfWeek));
                    return 3;
                }
                Append(text, time.Day, run);
                return run;
            case 'H':
                return AppendNumber(text, time.Hour, run);
            case 'h':
                return AppendNumber(text, time.Hour % 12 == 0 ? 12 : time.Hour % 12, run);
            case 'm':
                return AppendNumber(text, time.Minute, run);
            case 's':
                return AppendNumber(text, time.Second, run);
            case 'f':
            {
                var digits = Math.Min(run, 7);
                var fraction = time.Ticks % TimeSpan.TicksPerSecond;
                for (var k = 7; k > digits; k--)
                {
                    fraction /= 10;
                }
                Append(text, fraction, digits);
                return digits;
            }
            case 't':
            {
                var designator = time.Hour < 12 ? culture.AMDesignator : culture.PMDesignator;
                if (run >= 2)
                {
                    text.Append(designator);
                    return 2;
                }
                if (designator.Length > 0)
                {
                    text.Append(designator[0]);
                }
                return 1;
            }
            default:
                return 0;
        }
    }

    private static int AppendNumber(StringBuilder text, int value, int run)
    {
        var width = Math.Min(run, 2);
        Append(text, value, width);
        return width;
    }

    private static void Append(StringBuilder text, long value, int width)
        => text.Append(value.ToString(CultureInfo.InvariantCulture).PadLeft(width, '0'));

    private static readonly string[] DateFormats =
    {
        "yyyy-M-d", "yyyy/M/d", "yyyy-M-d H:m:s", "yyyy/M/d H:m:s", "yyyy-M-d H:m", "yyyy/M/d H:m",
    };

    private static bool TryParse(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        return DateTime.TryParseExact(text.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date);
    }
}
