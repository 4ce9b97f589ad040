/*
 * Checks the desktop client from outside: it is run as a child process through DesktopApp.Run,
 * then judged by its exit code, its output, the files it left and, for the windowed run, the
 * colours in a screenshot. xUnit creates a new instance for each test case, so each has its own
 * temporary directory, which Dispose deletes. Expected messages are compared as parts of the
 * output, so rewording them in the client breaks these tests.
 */
namespace Orvane.EndToEnd.Tests;

public sealed class DesktopRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only a path: the directory is not created here, so finding it after a run shows that the
    /// client made it.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    [WindowFact]
    public void WindowRunLogsInOnTheLoadingScreenAndOffersTheStartButton()
    {
        // The "shots" directory does not exist yet either; the client has to create it to save the
        // picture.
        string shot = Path.Combine(_dir, "shots", "loading.png");

        DesktopApp.Result run = DesktopApp.Run(window: true, "--frames", "180", "--screenshot", shot, "--data-dir", DataDir);

        // The exit code is checked first, with the full output as message, because a failed run
        // would make the later checks fail less clearly.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        // The loading view's login through the mock service reached the player.
        Assert.Contains("Player name:    Tarnwell", run.Output);
        Picture picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // A blank or single-colour frame has a handful of colours; the layered discs and anti-aliased text give many more.
        Assert.True(picture.DistinctColours() > 100, $"only {picture.DistinctColours()} colours");
        // The light game name in the upper third, the gold start button (shown once logged in) low on the screen.
        int titlePixels = picture.CountInBand(0.34, 0.42, c => c.R > 220 && c.G > 220 && c.B > 200);
        int buttonPixels = picture.CountInBand(0.71, 0.78, c => c.R > 200 && c.G > 140 && c.G < 190 && c.B < 100);
        // This band lies inside the button's band, so near-white pixels here are taken for its
        // lettering. The gold test above leaves them out, as it wants blue below 100.
        int lightOnButton = picture.CountInBand(0.72, 0.77, c => c.R > 240 && c.G > 240 && c.B > 240);
        Assert.True(titlePixels > 800, $"{titlePixels} title pixels");
        Assert.True(buttonPixels > 12000, $"{buttonPixels} pixels of the start button");
        Assert.True(lightOnButton > 150, $"{lightOnButton} pixels of the button's title");
        Assert.True(Directory.Exists(DataDir), "the data directory given on the command line was not used");
    }

    [Fact]
    public void HeadlessRunEndsAfterTheGivenFrames()
    {
        // The port is given in the "--name=value" form and the frame count as two arguments, so
        // both forms are exercised.
        DesktopApp.Result run = DesktopApp.Run(window: false, "--headless", "--frames", "30", "--data-dir", DataDir, "--debug", "--debug-port=9300");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Ran 30 frames.", run.Output);
        Assert.Contains("headless, debug (port 9300)", run.Output);
        Assert.True(File.Exists(Path.Combine(DataDir, "logs", "orvane.log")), run.ToString());
        // The boot compares the build's version with "v".
        var built = System.Reflection.AssemblyName.GetAssemblyName(DesktopApp.AppPath).Version!.ToString(3);
        Assert.Equal(built, File.ReadAllText(Path.Combine(DataDir, "v")).Trim());
        Assert.Contains($"Orvane {built}:", run.Output);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--debug-port 70000", "--debug-port needs a whole number")]
    [InlineData("--nonsense", "Unknown option --nonsense")]
    [InlineData("--msaa 2", "--msaa needs 0 or 4, got '2'")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--update-server ftp://127.0.0.1/", "--update-server needs an http or https address, got 'ftp://127.0.0.1/'")]
    [InlineData("--accept-update=yes", "--accept-update takes no value")]
    [InlineData("--assets /nonexistent/orvane-assets --headless", "/nonexistent/orvane-assets")]
    public void BadCommandLinesExitWithCodeTwoNamingTheProblem(string args, string message)
    {
        // Splitting at spaces turns "--frames abc" into two arguments, so no single argument in
        // the cases above can contain a space.
        DesktopApp.Result run = DesktopApp.Run(window: false, args.Split(' '));

        Assert.True(run.ExitCode == 2, run.ToString());
        // The problem must be named on standard error, not on standard output.
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        DesktopApp.Result run = DesktopApp.Run(window: false, "--help");

        Assert.Equal(0, run.ExitCode);
        // An option is covered only when it is listed here, so a new one has to be added by hand.
        foreach (string option in new[] { "--assets", "--data-dir", "--frames", "--headless", "--screenshot", "--debug-port", "--update-server", "--accept-update" })
            Assert.Contains(option, run.Output);
    }
}
