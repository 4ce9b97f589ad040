using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orvane.Update.Tests;

/// <summary>The built desktop client run headless as a child process, its output watched line by line.</summary>
internal sealed class ClientProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly List<(string Marker, TaskCompletionSource Seen)> _waits = [];
    private readonly Lock _gate = new();

    private ClientProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The channel of the packaged build, whose release the client keeps.</summary>
    public const string Channel = "tarnwell_dev";

    public string Output => string.Join('\n', _lines) + (_process.HasExited ? $"\n(exit code {_process.ExitCode})" : "\n(still running)");

    /// <summary>Starts the client headless, updating from <paramref name="server"/> without asking.</summary>
    public static ClientProcess Start(string dataDir, Uri server, params string[] extra)
        => Start(window: false, dataDir, server, extra);

    /// <summary>
    /// Starts the client, in a window when <paramref name="window"/> is true (on a virtual screen
    /// through xvfb-run when there is no display), updating from <paramref name="server"/> without asking.
    /// </summary>
    public static ClientProcess Start(bool window, string dataDir, Uri server, params string[] extra)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = OnPath("xvfb-run") ?? throw new InvalidOperationException("No display and no xvfb-run.");
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", OnPath("dotnet") ?? "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }
        var args = new[] { "exec", AppPath, "--data-dir", dataDir, "--update-server", server.AbsoluteUri, "--accept-update" };
        foreach (var arg in (window ? args : args.Append("--headless")).Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }
        return new ClientProcess(Process.Start(start)!);
    }

    /// <summary>Why a window cannot be had here, or null when it can.</summary>
    public static string? NoDisplayReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("xvfb-run") is not null
            ? null
            : "no display and no xvfb-run: install xvfb (bash scripts/prereqs.sh) to run the window tests";

    /// <summary>Waits for the client to end by itself; false on time-out.</summary>
    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    /// <summary>Waits for an output line containing one of <paramref name="markers"/>; false on time-out or when the client exits first.</summary>
    public bool WaitFor(string[] markers, TimeSpan timeout)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_lines.Any(l => markers.Any(m => l.Contains(m, StringComparison.Ordinal))))
            {
                return true;
            }
            foreach (var marker in markers)
            {
                _waits.Add((marker, seen));
            }
        }
        var exited = Task.Run(() => _process.WaitForExit(timeout));
        Task.WaitAny([seen.Task, exited], timeout);
        return seen.Task.IsCompleted;
    }

    /// <summary>Ends the client (and a virtual screen around it) at once, with SIGKILL.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_gate)
        {
            _lines.Enqueue(line);
            foreach (var (marker, seen) in _waits)
            {
                if (line.Contains(marker, StringComparison.Ordinal))
                {
                    seen.TrySetResult();
                }
            }
        }
    }

    /// <summary>The built client (src/Desktop/bin/&lt;configuration&gt;/&lt;framework&gt;/Orvane.dll).</summary>
    private static string AppPath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Orvane.sln")))
            {
                root = root.Parent;
            }
            var app = Path.Combine(root?.FullName ?? throw new InvalidOperationException("No Orvane.sln above the tests."), "src", "Desktop", "bin", configuration, framework, "Orvane.dll");
            return File.Exists(app) ? app : throw new FileNotFoundException($"The desktop client is not built at {app}.", app);
        }
    }
}
