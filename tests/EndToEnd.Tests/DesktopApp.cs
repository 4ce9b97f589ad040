/*
 * Starts the built client with "dotnet exec", waits for it to end and hands back its exit code and
 * both output streams. Run finds the client through AppPath, and wraps the command in xvfb-run
 * when a window is wanted but DISPLAY is empty. A run that passes the time limit is killed and
 * reported as an exception rather than as a Result, so callers only judge runs that ended by
 * themselves.
 */
using System.Diagnostics;

namespace Orvane.EndToEnd.Tests;

/// <summary>Runs the built desktop client as a child process, on a virtual screen when the machine has no display.</summary>
internal static class DesktopApp
{
    /// <summary>
    /// Covers the whole child run, including the start of the virtual screen.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The built client beside this test assembly's configuration (src/Desktop/bin/&lt;configuration&gt;/net10.0/Orvane.dll).</summary>
    public static string AppPath
    {
        get
        {
            // The last two directory names give configuration and framework: from
            // bin/Debug/net10.0 come "Debug" and "net10.0", so a Debug test run looks for the
            // Debug client.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            DirectoryInfo? root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Orvane.sln")))
                root = root.Parent;
            if (root == null)
                throw new InvalidOperationException($"No Orvane.sln above {here.FullName}.");
            string app = Path.Combine(root.FullName, "src", "Desktop", "bin", configuration, framework, "Orvane.dll");
            if (!File.Exists(app))
                throw new FileNotFoundException($"The desktop client is not built at {app}.", app);
            return app;
        }
    }

    /// <summary>Why a window cannot be had here, or null when it can (a display, or xvfb-run on the path).</summary>
    public static string? NoDisplayReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("xvfb-run") != null
            ? null
            : "no display and no xvfb-run: install xvfb (bash scripts/prereqs.sh) to run the window tests";

    /// <summary>Runs the client with <paramref name="args"/>; windowed runs go through xvfb-run when there is no display.</summary>
    public static Result Run(bool window, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool virtualScreen = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (virtualScreen)
        {
            start.FileName = OnPath("xvfb-run") ?? throw new InvalidOperationException(NoDisplayReason);
            // The arguments -a and -s belong to xvfb-run: pick a free display number, and pass the
            // next argument to the server. That one contains spaces but stays a single list entry,
            // so it needs no quotes.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24" })
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(OnPath("dotnet") ?? "dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(AppPath);
        foreach (string a in args)
            start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        // Both streams are read while the client runs; a full pipe that nobody empties would block
        // it until the limit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // Under xvfb-run the client is a child of the started process, so the whole tree has
            // to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The client did not exit within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no directory has the tool or PATH is
    /// unset.
    /// </summary>
    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// Replaces the record's generated text, so that a failed assertion shows the client's
        /// output on lines of its own.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }
}
