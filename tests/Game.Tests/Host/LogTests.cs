/*
 * Verifies the game's Log class through the messages that reach the engine sink: level filtering,
 * line format, argument handling and allocation. A LogCapture takes the sink for each test. The
 * level is static, so Dispose puts it back to ALL before releasing the sink.
 */
using System.Text.RegularExpressions;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class LogTests : IDisposable
{
    private readonly LogCapture _capture = new();

    public void Dispose()
    {
        Log.SetLevel(Log.Level.ALL);
        _capture.Dispose();
    }

    [Theory]
    [InlineData(Log.Level.ALL, "DWES")]
    [InlineData(Log.Level.DEBUG, "DWES")]
    [InlineData(Log.Level.WARN, "WES")]
    [InlineData(Log.Level.ERROR, "ES")]
    [InlineData(Log.Level.OFF, "S")]
    [InlineData((Log.Level)(-3), "DWES")]
    [InlineData((Log.Level)9, "S")]
    public void Level_decides_which_calls_write(Log.Level level, string written)
    {
        // Each level silences the calls below it, while Sys writes even at OFF. Values outside the
        // enum act like the nearest end: -3 writes everything and 9 behaves like OFF.
        Log.SetLevel(level);
        Log.Debug("D");
        Log.Warn("W");
        Log.Error("E");
        Log.Sys("S");
        // Takes the first letter after the time stamp's "]: ". The "[SYS:] " prefix does not
        // match, because its colon stands before the bracket.
        var texts = string.Concat(_capture.Entries.Select(e => Regex.Match(e.Text, @"\]: (\w)").Groups[1].Value));
        Assert.Equal(written, texts);
    }

    [Fact]
    public void Lines_carry_the_time_stamp_join_values_and_use_the_matching_channel()
    {
        Log.Debug("a", null, 3);
        Log.Warn(true, false);
        Log.Error("x", 1, 2, 3, 4, 5);
        Log.Sys("sys", 1);

        var e = _capture.Entries;
        // Values are joined by four spaces, and a null shows up as <NULL> instead of vanishing.
        Assert.Matches(@"^\[\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}\]: a    <NULL>    3$", e[0].Text);
        Assert.EndsWith("]: True    False", e[1].Text);
        Assert.EndsWith("]: x    1    2    3    4    5", e[2].Text);
        Assert.Matches(@"^<color=#FF8000>\[SYS:\] \[[^\]]+\]: sys    1</color>$", e[3].Text);
        // Sys shares the Info channel with Debug; its colour tag is what sets it apart.
        Assert.Equal([LogCapture.Info, LogCapture.Warning, LogCapture.Error, LogCapture.Info], e.Select(x => x.Level));
    }

    [Fact]
    public void A_null_array_is_one_missing_value()
    {
        // The cast passes a null array itself, which must print as one missing value and not
        // throw.
        Log.Debug((object?[]?)null);
        Assert.EndsWith("]: <NULL>", Assert.Single(_capture.Entries).Text);
    }

    [Fact]
    public void An_array_of_strings_passes_its_elements_as_the_values()
    {
        // A string array is also an object array, so its elements become separate values rather
        // than one printed array.
        Log.Debug(new[] { "a", "b" });
        Log.Sys(new[] { "c", null });
        Assert.EndsWith("]: a    b", _capture.Entries[0].Text);
        Assert.EndsWith("]: c    <NULL></color>", _capture.Entries[1].Text);
    }

    [Fact]
    public void Calls_below_the_level_allocate_nothing()
    {
        Log.SetLevel(Log.Level.OFF);
        var text = "value";
        // Runs one silenced call before measuring, so one-time costs of a first call stay out of
        // the count.
        Log.Debug(text, 5, 2.5f, true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The integers and floats would be boxed if the calls built an object array before
            // checking the level; 100 rounds make that visible.
            Log.Debug(text, i);
            Log.Warn(text, i, 2.5f, true);
            Log.Error(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(_capture.Entries);
    }
}
