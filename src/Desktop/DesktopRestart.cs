using System.Diagnostics;
using Orvane.Engine.Android;

namespace Orvane.Desktop;

/// <summary>
/// The desktop side of the activity's "Restart": the Android stand-in records the request and
/// ends the run; once the engine has shut down, the program starts itself again with the same
/// command line after the requested delay.
/// </summary>
internal static class DesktopRestart
{
    /// <summary>Starts the program again when a restart was requested; true when it did.</summary>
    public static bool StartAgainIfRequested()
    {
        if (AndroidRuntime.Environment.PendingRestart is not { } delay)
            return false;
        string executable = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown; cannot restart.");
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        // Started as "dotnet Orvane.dll": the runtime host needs the program's assembly first.
        if (Path.GetFileNameWithoutExtension(executable) == "dotnet")
            start.ArgumentList.Add(typeof(DesktopRestart).Assembly.Location);
        foreach (string arg in Environment.GetCommandLineArgs().Skip(1))
            start.ArgumentList.Add(arg);
        Thread.Sleep(Math.Clamp(delay, 0, 10_000));
        Console.WriteLine($"Restarting: {executable} {string.Join(' ', start.ArgumentList)}");
        Process.Start(start)?.Dispose();
        return true;
    }
}
