using System.Diagnostics;

namespace Orvane.EndToEnd.Tests;

/// <summary>Runs xdotool, the X input tool the window tests drive the client with.</summary>
internal static class XdoTool
{
    public const string Path = "/usr/bin/xdotool";

    /// <summary>Runs it (on <paramref name="display"/>, or the process's own) and returns its output; a failure or a hang of 30 s throws.</summary>
    public static string Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 30 s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }
}
