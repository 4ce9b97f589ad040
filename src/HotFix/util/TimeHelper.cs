using System.Globalization;
using Orvane.Engine;

namespace HotFix_Orvane;

/// <summary>
/// Conversions between server timestamps (whole seconds since 1970-01-01 00:00:00 in the server's
/// zone) and calendar times, duration texts, and day, week and yearly-window boundaries.
/// </summary>
public static class TimeHelper
{
    public static readonly DateTime DateTime1970 = new(1970, 1, 1, 0, 0, 0);

    /// <summary>The device's UTC offset on 1970-01-01, in whole seconds.</summary>
    public static readonly int LocalUtcOffset = (int)TimeZoneInfo.Local.GetUtcOffset(new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>The server's zone is UTC.</summary>
    public static readonly int ServerUtcOffset = 0;

    private static int TimeOffset => LocalUtcOffset - ServerUtcOffset;

    /// <summary>
    /// Source of "now" for the boundary operations: the server clock of the module's time keeper.
    /// The module's registry points it at its <c>TimeMgr</c>; until then a keeper made on first use.
    /// </summary>
    public static Func<DateTime> ServerTimeSource { get; set; } = DefaultServerTime;

    private static Manager.TimeMgr? fallbackClock;

    private static DateTime DefaultServerTime() => (fallbackClock ??= new Manager.TimeMgr()).ServerTime;

    // ---- conversions ----

    /// <summary>Whole seconds from <see cref="DateTime1970"/> to <paramref name="time"/> (fraction dropped).</summary>
    public static int ToTimestamp(DateTime time)
        => (int)((time.Ticks - DateTime1970.Ticks) / TimeSpan.TicksPerSecond) - ServerUtcOffset;

    /// <summary>The calendar time <paramref name="timeStamp"/> seconds after <see cref="DateTime1970"/>.</summary>
    public static DateTime ToDateTime(long timeStamp) => DateTime1970.AddSeconds(timeStamp + ServerUtcOffset);

    /// <summary>Whole milliseconds from 1970-01-01 08:00:00 device time to <paramref name="time"/>, as text.</summary>
    public static string ToTimestampMillisecond(DateTime time)
    {
        var reference = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Local).ToUniversalTime();
        var milliseconds = (time.ToUniversalTime().Ticks - reference.Ticks) / TimeSpan.TicksPerMillisecond;
        return milliseconds.ToString(CultureInfo.InvariantCulture);
    }

    public static string ToDateTimeString(long timeStamp) => ToDateTime(timeStamp).ToString("D", CultureInfo.CurrentCulture);

    public static string ToLongTimeString(long timeStamp) => ToDateTime(timeStamp).ToString("F", CultureInfo.CurrentCulture);

    // ---- duration texts ----

    /// <summary>h:mm:ss with unpadded hours; 3725 gives "1:02:05".</summary>
    public static string ToHHMMSS(int sec)
    {
        var h = sec / 3600;
        var m = (sec - h * 3600) / 60;
        var s = sec % 60;
        return h.ToString(CultureInfo.InvariantCulture) + ":" + Pad(m, 2) + ":" + Pad(s, 2);
    }

    /// <summary>Each non-zero unit followed by "d ", "h ", "m " or "s "; 90061 gives "1d 1h 1m 1s ".</summary>
    public static string ToDDHHMMSS(int sec)
    {
        var d = sec / 86400;
        var h = (sec - d * 86400) / 3600;
        var m = (sec - d * 86400 - h * 3600) / 60;
        var s = sec % 60;
        var text = string.Empty;
        if (d > 0)
        {
            text += d.ToString(CultureInfo.InvariantCulture) + "d ";
        }
        if (h > 0)
        {
            text += h.ToString(CultureInfo.InvariantCulture) + "h ";
        }
        if (m > 0)
        {
            text += m.ToString(CultureInfo.InvariantCulture) + "m ";
        }
        if (s > 0)
        {
            text += s.ToString(CultureInfo.InvariantCulture) + "s ";
        }
        return text;
    }

    /// <summary>s.fff below a minute, otherwise m:ss.fff; 65250 gives "1:05.250".</summary>
    public static string MSecondToString(long totalMs)
    {
        var m = totalMs / 60000;
        var s = totalMs % 60000 / 1000;
        var f = totalMs % 1000;
        if (m <= 0)
        {
            return s.ToString(CultureInfo.InvariantCulture) + "." + Pad(f, 3);
        }
        return m.ToString(CultureInfo.InvariantCulture) + ":" + Pad(s, 2) + "." + Pad(f, 3);
    }

    /// <summary>time[0] and time[1] padded to two digits and joined by ":"; empty for a missing or empty array.</summary>
    public static string ToMMSS(int[]? time)
    {
        if (time == null || time.Length == 0)
        {
            return string.Empty;
        }
        if (time.Length < 2)
        {
            throw new ArgumentException($"Expected minutes and seconds, got an array of length {time.Length}.", nameof(time));
        }
        return Pad(time[0], 2) + ":" + Pad(time[1], 2);
    }

    /// <summary>mm:ss with uncapped minutes; negative counts as 0.</summary>
    public static string ToMMSS(int sec)
    {
        if (sec < 0)
        {
            sec = 0;
        }
        return Pad(sec / 60, 2) + ":" + Pad(sec % 60, 2);
    }

    /// <summary>The two largest units without separators: "1d1h", "24h0m", "60m0s", "1m1s", "60s".</summary>
    public static string ToTwoUnits(int sec)
    {
        if (sec > 86400)
        {
            return (sec / 86400).ToString(CultureInfo.InvariantCulture) + "d" + (sec % 86400 / 3600).ToString(CultureInfo.InvariantCulture) + "h";
        }
        if (sec > 3600)
        {
            return (sec / 3600).ToString(CultureInfo.InvariantCulture) + "h" + (sec % 3600 / 60).ToString(CultureInfo.InvariantCulture) + "m";
        }
        if (sec <= 60)
        {
            return sec.ToString(CultureInfo.InvariantCulture) + "s";
        }
        return (sec / 60).ToString(CultureInfo.InvariantCulture) + "m" + (sec % 60).ToString(CultureInfo.InvariantCulture) + "s";
    }

    // ---- boundaries from the server clock ----

    /// <summary>00:00 of tomorrow.</summary>
    public static int GetDayEndTime() => ToTimestamp(ServerTimeSource().Date.AddDays(1));

    /// <summary>00:00 of the coming Monday; a Monday gives the next Monday.</summary>
    public static int GetWeekEndTime()
    {
        var today = ServerTimeSource().Date;
        var weekday = (int)today.DayOfWeek;
        return ToTimestamp(today.AddDays(weekday == 0 ? 1 : 8 - weekday));
    }

    /// <summary>00:00 of the day <paramref name="day"/> days after today.</summary>
    public static int GetAftetDayTime(int day) => ToTimestamp(ServerTimeSource().Date.AddDays(day));

    /// <summary>00:00 of the date <paramref name="start"/> plus <paramref name="day"/> days; refuses a text that is not a date.</summary>
    public static int GetNumDayTimestamp(string start, int day)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!TryParseDate(start, out var date))
        {
            throw new FormatException($"'{start}' is not a date.");
        }
        return ToTimestamp(date.Date.AddDays(day));
    }

    public static int GetAftetTime(int startTime, int num) => ToTimestamp(ToDateTime(startTime).AddMinutes(num));

    public static int GetAftetHoursTime(int startTime, int hours) => ToTimestamp(ToDateTime(startTime).AddHours(hours));

    /// <summary>
    /// Seconds left in the yearly window from MMDD <paramref name="startTime"/> through MMDD
    /// <paramref name="endTime"/> (which may wrap over the new year); 0 outside it.
    /// </summary>
    public static int GetLeftTime(int startTime, int endTime)
    {
        if (startTime == 0 || endTime == 0)
        {
            return 0;
        }
        var now = ServerTimeSource();
        var today = now.Month * 100 + now.Day;
        DateTime end;
        if (endTime < startTime)
        {
            if (endTime < today && today < startTime)
            {
                return 0;
            }
            end = new DateTime(now.Year, endTime / 100, endTime % 100).AddDays(1).AddSeconds(-TimeOffset);
            if (endTime / 100 < now.Month)
            {
                end = end.AddYears(1);
            }
        }
        else
        {
            if (today < startTime || endTime < today)
            {
                return 0;
            }
            end = new DateTime(now.Year, endTime / 100, endTime % 100).AddDays(1).AddSeconds(-TimeOffset);
        }
        var left = (long)(end - now).TotalSeconds;
        return left < 0 ? 0 : (int)left;
    }

    /// <summary>
    /// The next repetition, on or after today (by month and day), of MMDD <paramref name="startTime"/>
    /// stepped by <paramref name="num"/> days (<paramref name="type"/> 1) or months (2); 0 when it is not before today.
    /// </summary>
    public static int GetArgsAftetTime(int startTime, int type, int num)
    {
        if (startTime == 0)
        {
            return 0;
        }
        var now = ServerTimeSource();
        var today = now.Month * 100 + now.Day;
        if (startTime >= today)
        {
            return 0;
        }
        if (type != 1 && type != 2)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Step type must be 1 (days) or 2 (months).");
        }
        if (num <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "Step must be positive.");
        }
        var t = new DateTime(now.Year, startTime / 100, startTime % 100);
        do
        {
            t = type == 1 ? t.AddDays(num) : t.AddMonths(num);
        }
        while (t.Month * 100 + t.Day < today);
        return ToTimestamp(t);
    }

    /// <summary>Waits <paramref name="ms"/> milliseconds without blocking, then calls <paramref name="act"/> on the starting thread.</summary>
    public static async Task Delay(int ms, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        await Task.Delay(ms);
        act();
    }

    private static string Pad(long value, int width) => value.ToString(CultureInfo.InvariantCulture).PadLeft(width, '0');

    private static readonly string[] DateFormats =
    {
        "yyyy-M-d", "yyyy/M/d", "yyyy-M-d H:m:s", "yyyy/M/d H:m:s", "yyyy-M-d H:m", "yyyy/M/d H:m",
    };

    private static bool TryParseDate(string text, out DateTime date)
        => DateTime.TryParseExact(text.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date);
}
