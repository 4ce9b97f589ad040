/*
 * Checks the frame statistics line that a headless client prints with --stats, and the test for
 * whether a display is served by a virtual screen. The first runs the real client and picks the
 * figures out of its output with StatsLine. The second calls VirtualScreen.Serves in this process
 * on a made-up process directory, so no X server is needed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.Engine.Raylib;

namespace Orvane.EndToEnd.Tests;

public sealed partial class StatsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-stats-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void StatsOptionLogsFrameTimeDrawCallsAndBytesAfterTheWarmUp()
    {
        DesktopApp.Result run = DesktopApp.Run(window: false, "--headless", "--frames", "200", "--stats", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Match line = StatsLine().Match(run.Output);
        Assert.True(line.Success, run.Output);
        // The first 60 of the 200 frames are warm-up and are not counted: 200 - 60 = 140.
        Assert.Equal("140", line.Groups["frames"].Value);
        double median = double.Parse(line.Groups["median"].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(line.Groups["p99"].Value, CultureInfo.InvariantCulture);
        // The median must be above zero and can't exceed the 99th percentile.
        Assert.InRange(median, 0.0001, p99);
        Assert.Equal("0", line.Groups["calls"].Value); // headless: nothing reaches a graphics driver
    }

    /// <summary>
    /// A screen suffix (":99.0") or a host name doesn't stop a match; the display number and the
    /// server program both have to fit.
    /// </summary>
    [Theory]
    [InlineData(":99", new[] { "Xvfb", ":99", "-screen", "0", "1280x1024x24" }, true)]
    [InlineData(":99.0", new[] { "/usr/bin/Xvfb", ":99", "-nolisten", "tcp" }, true)]
    [InlineData("localhost:7", new[] { "Xvfb", ":7" }, true)]
    [InlineData(":98", new[] { "Xvfb", ":99" }, false)]
    [InlineData(":0", new[] { "/usr/lib/xorg/Xorg", ":0" }, false)]
    [InlineData("", new[] { "Xvfb", ":0" }, false)]
    [InlineData("wayland-0", new[] { "Xvfb", ":0" }, false)]
    public void VirtualScreenIsTheXvfbServingTheDisplay(string display, string[] serverArgs, bool expected)
    {
        // Mimics /proc: "self" has no cmdline file and 41 is an unrelated process, so the search
        // has to get past both to reach 4242. As on Linux, a zero byte ends each argument.
        string proc = Path.Combine(_dir, "proc");
        Directory.CreateDirectory(Path.Combine(proc, "self"));
        Directory.CreateDirectory(Path.Combine(proc, "41"));
        File.WriteAllText(Path.Combine(proc, "41", "cmdline"), "bash\0-c\0sleep\0");
        Directory.CreateDirectory(Path.Combine(proc, "4242"));
        File.WriteAllText(Path.Combine(proc, "4242", "cmdline"), string.Join('\0', serverArgs) + "\0");

        Assert.Equal(expected, VirtualScreen.Serves(display, proc));
    }

    /// <summary>
    /// The whole sentence is matched, so a change to its wording in the client must be repeated
    /// here.
    /// </summary>
    [GeneratedRegex(@"Frame stats over (?<frames>\d+) frames \(after 60 warm-up frames\): frame time median (?<median>[\d.]+) ms, 99th percentile (?<p99>[\d.]+) ms, max [\d.]+ ms; draw calls per frame median (?<calls>\d+), max \d+; managed bytes per frame mean [\d.]+, max \d+, \d+ frames allocating\.")]
    private static partial Regex StatsLine();
}
