namespace HotFix_Orvane.Manager;

/// <summary>
/// The module's server clock in whole seconds (the timestamp scale of <see cref="TimeHelper"/>),
/// taken from the device at creation, and calendar questions about it.
/// </summary>
public class TimeMgr
{
    internal double _serverTimestamp;
    public int timerRunId;
    public int zeroId;
    public int lastSec;
    public int LastUpdateServerTimestamp;
    public int ServerStartTime;
    public float heartbeatCount;
    public int lastDay;
    public int lastHorse;

    public TimeMgr()
    {
        _serverTimestamp = TimeHelper.ToTimestamp(DateTime.Now);
        timerRunId = 0;
        zeroId = 0;
        LastUpdateServerTimestamp = 0;
        ServerStartTime = 0;
        heartbeatCount = 20;
        lastDay = -1;
        lastHorse = -1;
    }

    /// <summary>The server clock, truncated to whole seconds.</summary>
    public int ServerTimestamp => (int)_serverTimestamp;

    /// <summary>The server clock as a calendar time of the server's zone.</summary>
    public DateTime ServerTime => TimeHelper.ToDateTime(ServerTimestamp);

    /// <summary>Weekday of the server clock, Monday 1 to Sunday 7.</summary>
    public int GetWeek()
    {
        var day = ServerTime.DayOfWeek;
        return day == DayOfWeek.Sunday ? 7 : (int)day;
    }

    /// <summary>Seconds until the end of the server clock's day; 86400 at midnight.</summary>
    public int GetDayTimeLeftSec()
    {
        var now = ServerTime;
        return 86400 - 3600 * now.Hour - 60 * now.Minute - now.Second;
    }

    /// <summary>True when <paramref name="timestamp"/> lies after the start of the server clock's day.</summary>
    public bool GetIsNowDay(long timestamp)
    {
        var now = ServerTime;
        var sinceMidnight = 3600 * now.Hour + 60 * now.Minute + now.Second;
        return sinceMidnight > ServerTimestamp - timestamp;
    }

    /// <summary>
    /// True when <paramref name="timestamp"/> has the same week number as the server clock, weeks
    /// running Monday to Sunday and counted within the server clock's year (years are not compared).
    /// </summary>
    public bool GetIsNowWeek(long timestamp)
    {
        var now = ServerTime;
        var firstOfYear = now.AddMonths(1 - now.Month);
        firstOfYear = firstOfYear.AddDays(1 - firstOfYear.Day);
        var weekday = (int)firstOfYear.DayOfWeek;
        var firstWeekDays = weekday != 0 ? 8 - weekday : 1;
        return WeekNumber(now.Date.DayOfYear, firstWeekDays)
            == WeekNumber(TimeHelper.ToDateTime(timestamp).Date.DayOfYear, firstWeekDays);
    }

    private static int WeekNumber(int dayOfYear, int firstWeekDays)
        => (int)MathF.Ceiling((dayOfYear - firstWeekDays) / 7f);

    public void Dispose()
    {
        heartbeatCount = 0;
        timerRunId = 0;
        zeroId = 0;
    }
}
