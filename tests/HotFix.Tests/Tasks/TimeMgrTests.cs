/*
 * Tests the day and week questions of TimeMgr against a clock set by hand, and the values it has
 * when new and after Dispose. At builds a manager whose server timestamp is the wanted moment, so
 * the answers do not depend on when the tests run.
 */
using HotFix_Orvane;
using HotFix_Orvane.Manager;

namespace Orvane.HotFix.Tests.Tasks;

public class TimeMgrTests
{
    private static int Ts(int y, int mo, int d, int h = 0, int mi = 0, int s = 0)
        => TimeHelper.ToTimestamp(new DateTime(y, mo, d, h, mi, s));

    /// <summary>
    /// The initializer runs after the constructor and so replaces the device time it had set.
    /// </summary>
    private static TimeMgr At(DateTime time) => new() { _serverTimestamp = TimeHelper.ToTimestamp(time) };

    [Theory]
    [InlineData("2024-01-07", 7)] // Sunday
    [InlineData("2024-01-08", 1)] // Monday
    [InlineData("2024-01-13", 6)] // Saturday
    [InlineData("2024-01-10", 3)]
    public void GetWeek_counts_Monday_1_to_Sunday_7(string date, int weekday)
    {
        Assert.Equal(weekday, At(DateTime.Parse(date)).GetWeek());
    }

    /// <summary>
    /// 12:30:15 is 45,015 seconds into the day, which leaves 41,385. Midnight counts as the start
    /// of a day and gives the full 86,400, not 0.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, 1)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(12, 30, 15, 41385)]
    public void GetDayTimeLeftSec_counts_down_to_midnight(int h, int m, int s, int left)
    {
        Assert.Equal(left, At(new DateTime(2024, 3, 10, h, m, s)).GetDayTimeLeftSec());
    }

    public static TheoryData<int, bool> DayCases => new()
    {
        { Ts(2024, 3, 10), false },
        { Ts(2024, 3, 10, 0, 0, 1), true },
        { Ts(2024, 3, 10, 14, 59, 59), true },
        { Ts(2024, 3, 11, 8), true },
        { Ts(2024, 3, 9, 23, 59, 59), false },
    };

    /// <summary>
    /// The clock stands at 15:00 on 10 March. Midnight itself is excluded, and 08:00 on the next
    /// day still gives true.
    /// </summary>
    [Theory]
    [MemberData(nameof(DayCases))]
    public void GetIsNowDay_is_true_strictly_after_midnight_of_the_current_day(int timestamp, bool expected)
    {
        Assert.Equal(expected, At(new DateTime(2024, 3, 10, 15, 0, 0)).GetIsNowDay(timestamp));
    }

    /// <summary>
    /// Weeks begin on Monday and are numbered within the server's year. In 2025 days 6 to 12 form
    /// week 1, so 8 January 2024, day 8, falls in it as well.
    /// </summary>
    public static TheoryData<DateTime, int, bool> WeekCases => new()
    {
        // 1 January 2025 is a Wednesday: days 1 to 5 form week 0.
        { new DateTime(2025, 1, 6, 9, 0, 0), Ts(2025, 1, 5, 23), false },
        { new DateTime(2025, 1, 6, 9, 0, 0), Ts(2025, 1, 12, 23, 59, 59), true },
        { new DateTime(2025, 1, 6, 9, 0, 0), Ts(2025, 1, 13), false },
        { new DateTime(2025, 1, 3), Ts(2025, 1, 1), true },
        // Only the day of the year is compared: the same week number of an earlier year matches.
        { new DateTime(2025, 1, 6), Ts(2024, 1, 8), true },
        // 1 January 2023 is a Sunday: it is week 0 on its own.
        { new DateTime(2023, 1, 1, 12, 0, 0), Ts(2023, 1, 2), false },
        { new DateTime(2023, 1, 2), Ts(2023, 1, 8), true },
    };

    [Theory]
    [MemberData(nameof(WeekCases))]
    public void GetIsNowWeek_compares_week_numbers_of_the_server_year(DateTime now, int timestamp, bool expected)
    {
        Assert.Equal(expected, At(now).GetIsNowWeek(timestamp));
    }

    [Fact]
    public void Clock_starts_at_device_time_and_Dispose_clears_its_counters()
    {
        // Device time is read on both sides of the constructor, so a second that turns in between
        // does not fail the test.
        var before = TimeHelper.ToTimestamp(DateTime.Now);
        var clock = new TimeMgr();
        var after = TimeHelper.ToTimestamp(DateTime.Now);
        Assert.InRange(clock.ServerTimestamp, before, after);
        Assert.Equal(20f, clock.heartbeatCount);
        Assert.Equal(-1, clock.lastDay);

        // Set to a value other than 0 first, so that the check after Dispose shows a real reset.
        clock.timerRunId = 5;
        clock.Dispose();
        Assert.Equal(0f, clock.heartbeatCount);
        Assert.Equal(0, clock.timerRunId);
        Assert.Equal(0, clock.zeroId);
    }
}
