namespace Orvane.EndToEnd.Tests;

/// <summary>How the client starts and ends, run as a process: exit codes and the sentences it prints.</summary>
public sealed class StartupExitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    [Theory]
    [InlineData("--seed x", "Option --seed needs a whole number, got 'x'.")]
    [InlineData("--open-view", "Option --open-view needs a value.")]
    [InlineData("--headless --frames 30 --open-view NoSuchView", "Unknown view 'NoSuchView' for --open-view; known views: ")]
    public void DeveloperOptionsRefuseBadValuesWithCodeTwo(string args, string message)
    {
        DesktopApp.Result run = DesktopApp.Run(window: false, [.. args.Split(' '), "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
    }
}
