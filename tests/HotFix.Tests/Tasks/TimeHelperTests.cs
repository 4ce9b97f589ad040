/*
 * Tests the conversions, duration texts and calendar boundaries of TimeHelper. The boundary
 * operations read the server clock through the static TimeHelper.ServerTimeSource, so those tests
 * first open a ServerNowScope with a fixed time and the scope puts the old source back when
 * disposed. Most expected values are written as dates and turned into timestamps by
 * TimeHelper.ToTimestamp, which has its own tests against literal numbers here.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Tasks;

/// <summary>Fixes the server clock the boundary operations read for the life of a test.</summary>
public sealed class ServerNowScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier source and not
    /// the fixed one. Nested scopes must be disposed in reverse order, as using does.
    /// </summary>
    private readonly Func<DateTime> saved = TimeHelper.ServerTimeSource;

    public ServerNowScope(DateTime now)
    {
        TimeHelper.ServerTimeSource = () => now;
    }

    public void Dispose() => TimeHelper.ServerTimeSource = saved;
}

public class TimeHelperTests
{
    /// <summary>
    /// Seconds by which the device's zone is ahead of the server's. The expected window ends are
    /// moved back by it, so the tests hold in whatever zone they run.
    /// </summary>
    private static readonly int TimeOffset = TimeHelper.LocalUtcOffset - TimeHelper.ServerUtcOffset;

    private static int Ts(int y, int mo, int d, int h = 0, int mi = 0, int s = 0)
        => TimeHelper.ToTimestamp(new DateTime(y, mo, d, h, mi, s));

    [Theory]
    [InlineData(0)]
    [InlineData(86400)]
    [InlineData(1700000000)]
    [InlineData(-3600)]
    public void Timestamps_round_trip_through_calendar_times(int timestamp)
    {
        Assert.Equal(timestamp, TimeHelper.ToTimestamp(TimeHelper.ToDateTime(timestamp)));
    }

    [Fact]
    public void Conversions_count_wall_clock_seconds_from_1970_and_drop_fractions()
    {
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20), TimeHelper.ToDateTime(1700000000));
        // One day and one second make 86401; the 999 milliseconds are cut off, not rounded up.
        Assert.Equal(86401, TimeHelper.ToTimestamp(new DateTime(1970, 1, 2, 0, 0, 1, 999)));
        // Here the count starts at 08:00 on the first day, so one second later gives 1000,
        // returned as text.
        Assert.Equal("1000", TimeHelper.ToTimestampMillisecond(new DateTime(1970, 1, 1, 8, 0, 1, DateTimeKind.Local)));
    }

    /// <summary>
    /// ToDDHHMMSS leaves out zero units and ends each part with a space, so 0 gives an empty text.
    /// ToMMSS lets minutes pass 59 (3725 is 62:05) and shows negatives as 00:00. ToTwoUnits moves
    /// to a larger unit only above its full size: 60 stays 60s and 61 becomes 1m1s, just as 86400
    /// is 24h0m and 90000 is 1d1h.
    /// </summary>
    [Theory]
    [InlineData(nameof(TimeHelper.ToHHMMSS), 3725, "1:02:05")]
    [InlineData(nameof(TimeHelper.ToHHMMSS), 59, "0:00:59")]
    [InlineData(nameof(TimeHelper.ToHHMMSS), 360000, "100:00:00")]
    [InlineData(nameof(TimeHelper.ToDDHHMMSS), 90061, "1d 1h 1m 1s ")]
    [InlineData(nameof(TimeHelper.ToDDHHMMSS), 3600, "1h ")]
    [InlineData(nameof(TimeHelper.ToDDHHMMSS), 59, "59s ")]
    [InlineData(nameof(TimeHelper.ToDDHHMMSS), 86400, "1d ")]
    [InlineData(nameof(TimeHelper.ToDDHHMMSS), 0, "")]
    [InlineData(nameof(TimeHelper.MSecondToString), 5250, "5.250")]
    [InlineData(nameof(TimeHelper.MSecondToString), 65250, "1:05.250")]
    [InlineData(nameof(TimeHelper.MSecondToString), 999, "0.999")]
    [InlineData(nameof(TimeHelper.MSecondToString), 60000, "1:00.000")]
    [InlineData(nameof(TimeHelper.ToMMSS), 3725, "62:05")]
    [InlineData(nameof(TimeHelper.ToMMSS), -5, "00:00")]
    [InlineData(nameof(TimeHelper.ToMMSS), 65, "01:05")]
    [InlineData(nameof(TimeHelper.ToTwoUnits), 90000, "1d1h")]
    [InlineData(nameof(TimeHelper.ToTwoUnits), 86400, "24h0m")]
    [InlineData(nameof(TimeHelper.ToTwoUnits), 3600, "60m0s")]
    [InlineData(nameof(TimeHelper.ToTwoUnits), 60, "60s")]
    [InlineData(nameof(TimeHelper.ToTwoUnits), 61, "1m1s")]
    public void Duration_texts(string operation, int value, string expected)
    {
        // The names in the rows pick the method here, so a row for a further operation needs its
        // own arm or it throws.
        var text = operation switch
        {
            nameof(TimeHelper.ToHHMMSS) => TimeHelper.ToHHMMSS(value),
            nameof(TimeHelper.ToDDHHMMSS) => TimeHelper.ToDDHHMMSS(value),
            nameof(TimeHelper.MSecondToString) => TimeHelper.MSecondToString(value),
            nameof(TimeHelper.ToMMSS) => TimeHelper.ToMMSS(value),
            nameof(TimeHelper.ToTwoUnits) => TimeHelper.ToTwoUnits(value),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ToMMSS_of_an_array_pads_both_parts_and_an_empty_array_gives_nothing()
    {
        Assert.Equal("03:07", TimeHelper.ToMMSS(new[] { 3, 7 }));
        Assert.Equal("", TimeHelper.ToMMSS(Array.Empty<int>()));
        Assert.Equal("", TimeHelper.ToMMSS((int[]?)null));
    }

    public static TheoryData<DateTime, DateTime> WeekEnds => new()
    {
        { new DateTime(2024, 3, 11, 10, 0, 0), new DateTime(2024, 3, 18) }, // Monday -> next Monday
        { new DateTime(2024, 3, 17, 23, 0, 0), new DateTime(2024, 3, 18) }, // Sunday -> next day
        { new DateTime(2024, 3, 13, 0, 0, 0), new DateTime(2024, 3, 18) },  // Wednesday
        { new DateTime(2024, 12, 31, 5, 0, 0), new DateTime(2025, 1, 6) },  // Tuesday, over the year
    };

    /// <summary>
    /// The end is always later than now: on a Monday it is the Monday a week on, not the one just
    /// begun.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeekEnds))]
    public void GetWeekEndTime_is_midnight_of_the_coming_Monday(DateTime now, DateTime end)
    {
        using var clock = new ServerNowScope(now);
        Assert.Equal(TimeHelper.ToTimestamp(end), TimeHelper.GetWeekEndTime());
    }

    [Fact]
    public void Day_boundaries_and_offsets()
    {
        // The day before a leap day, so that the steps cross 29 February: three days on is 2
        // March, and zero days gives the midnight that began today.
        using var clock = new ServerNowScope(new DateTime(2024, 2, 28, 18, 30, 0));
        Assert.Equal(Ts(2024, 2, 29), TimeHelper.GetDayEndTime());
        Assert.Equal(Ts(2024, 3, 2), TimeHelper.GetAftetDayTime(3));
        Assert.Equal(Ts(2024, 2, 28), TimeHelper.GetAftetDayTime(0));
        Assert.Equal(Ts(2024, 3, 17), TimeHelper.GetNumDayTimestamp("2024-03-15", 2));
        // The time of day in the text is dropped before the days are added.
        Assert.Equal(Ts(2024, 3, 15), TimeHelper.GetNumDayTimestamp("2024/03/15 10:20:30", 0));
        Assert.Throws<FormatException>(() => TimeHelper.GetNumDayTimestamp("not a date", 1));
        // This one adds minutes (1000 + 2 * 60) and the next adds hours (1000 + 3600).
        Assert.Equal(1120, TimeHelper.GetAftetTime(1000, 2));
        Assert.Equal(4600, TimeHelper.GetAftetHoursTime(1000, 1));
    }

    /// <summary>
    /// The end day belongs to the window, so 1231 runs out at midnight on 1 January. A start later
    /// than the end crosses the new year: 1220 to 110 holds both 25 December and 5 January. A start
    /// of 0 means no window.
    /// </summary>
    public static TheoryData<DateTime, int, int, DateTime?> WindowCases => new()
    {
        // now, start MMDD, end MMDD, end of the window (null: outside, 0 seconds)
        { new DateTime(2024, 12, 15, 12, 0, 0), 1201, 1231, new DateTime(2025, 1, 1) },
        { new DateTime(2024, 1, 2), 1201, 1231, null },
        { new DateTime(2024, 12, 1), 1201, 1231, new DateTime(2025, 1, 1) },
        { new DateTime(2025, 1, 5, 6, 0, 0), 1220, 110, new DateTime(2025, 1, 11) },
        { new DateTime(2025, 1, 15), 1220, 110, null },
        { new DateTime(2024, 12, 25), 1220, 110, new DateTime(2025, 1, 11) },
        { new DateTime(2024, 6, 1), 0, 1231, null },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void GetLeftTime_counts_to_the_day_after_the_window_end(DateTime now, int start, int end, DateTime? windowEnd)
    {
        using var clock = new ServerNowScope(now);
        // For noon on 15 December the end is 16.5 days away, 1,425,600 seconds, less the zone
        // difference. Max guards against that difference moving the end before now.
        var expected = windowEnd == null ? 0 : Math.Max(0, (int)(windowEnd.Value.AddSeconds(-TimeOffset) - now).TotalSeconds);
        Assert.Equal(expected, TimeHelper.GetLeftTime(start, end));
    }

    [Fact]
    public void GetLeftTime_refuses_a_day_that_does_not_exist()
    {
        using var clock = new ServerNowScope(new DateTime(2024, 6, 15));
        // 631 would be 31 June; the call throws instead of moving to a neighbouring day.
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeHelper.GetLeftTime(601, 631));
    }

    /// <summary>
    /// Type 1 steps by days and type 2 by months. From 1 March, steps of 7 land on the 15th, which
    /// counts as reached, while steps of 10 go 11th, 21st. From 10 January, months run on to 10
    /// April. A start that is today or later gives 0.
    /// </summary>
    public static TheoryData<int, int, int, DateTime?> RepeatCases => new()
    {
        // start MMDD, type, step, expected date (null: 0); today is 15 March 2024
        { 301, 1, 7, new DateTime(2024, 3, 15) },
        { 301, 1, 10, new DateTime(2024, 3, 21) },
        { 110, 2, 1, new DateTime(2024, 4, 10) },
        { 401, 1, 1, null },
        { 315, 1, 1, null },
        { 0, 1, 1, null },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void GetArgsAftetTime_steps_until_the_month_and_day_reach_today(int start, int type, int num, DateTime? expected)
    {
        using var clock = new ServerNowScope(new DateTime(2024, 3, 15, 9, 0, 0));
        Assert.Equal(expected == null ? 0 : TimeHelper.ToTimestamp(expected.Value), TimeHelper.GetArgsAftetTime(start, type, num));
    }

    /// <summary>
    /// Type 3 is neither days nor months, and a step of 0 would stay on 1 March for good, so both
    /// must throw rather than loop.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public void GetArgsAftetTime_refuses_steps_that_never_advance(int type, int num)
    {
        using var clock = new ServerNowScope(new DateTime(2024, 3, 15));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeHelper.GetArgsAftetTime(301, type, num));
    }
}
