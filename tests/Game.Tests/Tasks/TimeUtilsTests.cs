/*
 * Checks TimeUtils against a fixed clock. Its Now delegate is static, so the constructor replaces
 * it and Dispose restores it; xUnit creates a new instance for each case.
 */
namespace Orvane.Game.Tests.Tasks;

public sealed class TimeUtilsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the delegate that was
    /// in place before the fixed one.
    /// </summary>
    private readonly Func<DateTime> saved = TimeUtils.Now;

    public TimeUtilsTests()
    {
        TimeUtils.Now = () => new DateTime(2024, 3, 5, 7, 8, 9, 123);
    }

    public void Dispose() => TimeUtils.Now = saved;

    [Theory]
    [InlineData("yyyy-MM-dd HH:mm:ss.fff", "2024-03-05 07:08:09.123")]
    [InlineData("yyyyMMdd", "20240305")]
    [InlineData("dd/MM/yy H:m:s", "05/03/24 7:8:9")]
    [InlineData("yyyy年MM月dd日", "2024年03月05日")]
    [InlineData("HH:mm:ss.f", "07:08:09.1")]
    [InlineData("[ss]", "[09]")]
    [InlineData("", "")]
    public void Format_fills_the_pattern_fields_and_copies_the_rest(string pattern, string expected)
    {
        // A single letter drops the leading zero, as in 7:8:9, and one f keeps only the first
        // digit of 123 milliseconds.
        Assert.Equal(expected, TimeUtils.format(pattern));
    }

    [Fact]
    public void Time_zone_label_carries_the_whole_hours_of_the_offset()
    {
        // Hours leaves out the minutes, so an offset of 5:30 gives "UTC+5".
        var hours = TimeZoneInfo.Local.GetUtcOffset(TimeUtils.Now()).Hours;
        Assert.Equal("UTC+" + hours, TimeUtils.getTimeZoneOffset());
        Assert.Equal(TimeUtils.Now().Ticks, TimeUtils.tick());
    }

    [Theory]
    [InlineData("2024-03-05", 0)]
    [InlineData("2024/3/5 07:08:00", 9.123)]
    [InlineData("2024-03-04 07:08:09", 86400.123)]
    public void Parsers_measure_from_the_date_text_to_now(string text, double seconds)
    {
        // A 0 in the data means midnight of the clock's day, which is 7 h 8 min 9.123 s back;
        // other rows give the distance directly.
        var parsed = TimeUtils.Now().AddSeconds(-(seconds == 0 ? 7 * 3600 + 8 * 60 + 9.123 : seconds));
        // A tick is 100 ns, so dividing by 10000 gives milliseconds, counted from the year 1.
        Assert.Equal(parsed.Ticks / 10000, TimeUtils.toTime(text));
        Assert.Equal((TimeUtils.Now() - parsed).TotalSeconds, TimeUtils.timeSpanSeconds(text), 6);
        Assert.Equal((TimeUtils.Now() - parsed).TotalDays, TimeUtils.timeSpanDays(text), 9);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tomorrow-ish")]
    [InlineData("2024-13-40")]
    public void Parsers_give_zero_for_texts_that_are_not_dates(string? text)
    {
        Assert.Equal(0, TimeUtils.toTime(text));
        Assert.Equal(0, TimeUtils.timeSpanSeconds(text));
        Assert.Equal(0, TimeUtils.timeSpanDays(text));
    }
}
