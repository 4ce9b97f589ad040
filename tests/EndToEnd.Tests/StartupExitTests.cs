/*
 * Runs the built client as a separate process and checks its exit code, its console text and the
 * files it leaves in the data directory. Runs that end by themselves go through DesktopApp.Run;
 * Start is for the tests that must act while the client is still alive. Exit code 2 is expected
 * for refused options and a busy data directory, 1 for a failed boot, and 0 for runs that recover
 * or finish. The tests work under one temporary directory, which Dispose removes, so a started
 * client has to be gone before the test returns.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Orvane.EndToEnd.Tests;

/// <summary>How the client starts and ends, run as a process: exit codes and the sentences it prints.</summary>
public sealed partial class StartupExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the data directory of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    private string LogFile => Path.Combine(DataDir, "logs", "orvane.log");

    private static string BuiltAssets => Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets");

    /// <summary>
    /// Multiline lets ^ match at the start of any line, so a single stack frame anywhere in the
    /// text is found.
    /// </summary>
    [GeneratedRegex(@"^\s+at ", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    /// <summary>
    /// Not anchored, so that the log test can both pin it to the line start and count its matches
    /// within a line.
    /// </summary>
    [GeneratedRegex(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}")]
    private static partial Regex Stamp();

    /// <summary>
    /// The arguments are split at spaces, so a row can't hold a value with a space in it. In the
    /// second row --open-view is followed directly by --data-dir, which must not be taken for its
    /// value. The third message stops before the list of views, so adding a view doesn't break the
    /// row.
    /// </summary>
    [Theory]
    [InlineData("--seed x", "Option --seed needs a whole number, got 'x'.")]
    [InlineData("--open-view", "Option --open-view needs a value.")]
    [InlineData("--headless --frames 30 --open-view NoSuchView", "Unknown view 'NoSuchView' for --open-view; known views: ")]
    [InlineData("--frames 5 --screenshot shot.jpg", "Option --screenshot writes PNG pictures only; give a file name ending in .png, not 'shot.jpg'.")]
    public void DeveloperAndOutputOptionsRefuseBadValuesWithCodeTwo(string args, string message)
    {
        DesktopApp.Result run = DesktopApp.Run(window: false, [.. args.Split(' '), "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
    }

    /// <summary>
    /// The fixture name picks what is created at the path: a name ending in "-file" gives a plain
    /// file, any other an empty directory.
    /// </summary>
    [Theory]
    [InlineData("assets-file", "--assets", "is a file; give the directory that holds the game's assets.")]
    [InlineData("assets-empty", "--assets", "does not hold the game's assets (it has no catalog.json).")]
    [InlineData("data-file", "--data-dir", "is a file; give a directory for the game's data.")]
    public void DirectoriesThatAreNotWhatTheOptionNeedsExitWithCodeTwo(string fixture, string option, string sentence)
    {
        string path = Path.Combine(_dir, fixture);
        if (fixture.EndsWith("-file", StringComparison.Ordinal))
            File.WriteAllText(path, "not a directory");
        else
            Directory.CreateDirectory(path);
        // When --data-dir is the option under test it already carries the bad path, so the good
        // data directory is added only in the other case.
        string[] args = option == "--data-dir" ? ["--headless", "--frames", "5", option, path] : ["--headless", "--frames", "5", option, path, "--data-dir", DataDir];

        DesktopApp.Result run = DesktopApp.Run(window: false, args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"Orvane: Option {option}: {path} {sentence}", run.Error);
    }

    /// <summary>
    /// Each row holds the kind of damage, the start of the last error line after "Orvane: ", and a
    /// text that the log file must contain.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBoots => new()
    {
        { "ui-package", "the boot failed at the hot-fix start (loading the UI package 'fui/Basic'): Gui package 'fui/Basic'", "Hot-fix start stopped at loading the UI package 'fui/Basic'" },
        { "channel", "the boot failed at loading the channel 'nochannel': Channel not found: nochannel", "ERROR Channel not found: nochannel" },
        { "scene", "the boot failed at loading the first scene 'scenes/main'", "ERROR The boot failed at loading the first scene 'scenes/main'" },
    };

    [Theory]
    [MemberData(nameof(BrokenBoots))]
    public void AFailedBootExitsOneWithOneLineNamingTheStepAndTheLog(string broken, string expected, string logged)
    {
        // The damage is done to a private copy, because the built assets are shared with the other
        // tests.
        string assets = CopyAssets();
        switch (broken)
        {
            case "ui-package": File.Delete(Path.Combine(assets, "Resources", "fui", "Basic.json")); break;
            case "channel": File.WriteAllText(Path.Combine(assets, "Resources", "ch"), "nochannel"); break;
            // The JSON breaks off in the middle of an object, so the scene file is found but can't
            // be parsed.
            case "scene": File.WriteAllText(Path.Combine(assets, "Resources", "scenes", "main.json"), """{ "objects": [ { "name": 5 """); break;
        }

        DesktopApp.Result run = DesktopApp.Run(window: false, "--headless", "--frames", "60", "--assets", assets, "--data-dir", DataDir);

        Assert.True(run.ExitCode == 1, run.ToString());
        // TrimEnd drops the closing newline first; otherwise the last element of the split would
        // be an empty string.
        string last = run.Error.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Orvane: " + expected, last);
        Assert.EndsWith($". The log is at {LogFile}.", last);
        // Neither console stream may show a stack trace, whichever step failed.
        Assert.DoesNotMatch(StackFrame(), run.Output + run.Error);
        string log = File.ReadAllText(LogFile);
        Assert.Contains(logged, log);
        if (broken == "scene")
            Assert.Matches(StackFrame(), log); // the trace is kept, in the file
    }

    [Fact]
    public void VersionFileThatIsADirectoryIsReplacedWithOneWarning()
    {
        // A directory stands where the version file belongs, and it isn't empty, so a plain
        // non-recursive delete would not clear it.
        Directory.CreateDirectory(Path.Combine(DataDir, "v", "inner"));
        // Stands for data downloaded earlier; the run has to discard it along with the damaged
        // version file.
        Directory.CreateDirectory(Path.Combine(DataDir, "tarnwell_dev", "js"));

        DesktopApp.Result run = DesktopApp.Run(window: false, "--headless", "--frames", "30", "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Single fails on none as well as on two, so the warning has to appear on exactly one
        // line.
        Assert.Single(run.Error.Split('\n'), l => l.Contains("Read version file failed!"));
        Assert.Contains("is a directory; it is treated as damaged and replaced.", run.Error);
        Assert.DoesNotMatch(StackFrame(), run.Output + run.Error);
        Assert.True(File.Exists(Path.Combine(DataDir, "v")), "v was not written again");
        Assert.False(Directory.Exists(Path.Combine(DataDir, "tarnwell_dev")), "the downloaded data was kept");
    }

    [Fact]
    public void ASecondClientOnTheSameDataDirectoryExitsTwoNamingTheFirst()
    {
        using Process first = StartHeadless();
        try
        {
            string pidFile = Path.Combine(DataDir, "orvane.pid");
            // The file can exist a moment before the pid is written into it, so the wait asks for
            // content too. Starting the second client earlier would make it a race for the
            // directory.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(pidFile) && File.ReadAllText(pidFile).Trim().Length > 0, TimeSpan.FromSeconds(30)), "the first client never took the directory");

            DesktopApp.Result second = DesktopApp.Run(window: false, "--headless", "--frames", "5", "--data-dir", DataDir);

            Assert.True(second.ExitCode == 2, second.ToString());
            // The process id of "dotnet exec" is also the client's own, because the application
            // runs inside that process. The whole error text is compared, so any extra line fails
            // the test.
            Assert.Equal($"Orvane: The data directory {Path.GetFullPath(DataDir)} is in use by another Orvane process (pid {first.Id})", second.Error.Trim());
        }
        finally
        {
            // In finally, so that a failed assertion doesn't leave the client running in a
            // directory that Dispose is about to delete. The kill also gives it no chance to tidy
            // up, which the next run relies on.
            first.Kill();
            first.WaitForExit();
        }

        // Killed, it left its files behind; they no longer hold anyone back.
        DesktopApp.Result after = DesktopApp.Run(window: false, "--headless", "--frames", "5", "--data-dir", DataDir);
        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.False(File.Exists(Path.Combine(DataDir, "orvane.lock")), "the lock file outlived a clean run");
    }

    [Fact]
    public void TheInspectorListensOnlyWhenAskedForAndATakenPortIsReportedNotAnnounced()
    {
        // First the run without --debug-port, which must not announce a debugger on either stream.
        DesktopApp.Result release = DesktopApp.Run(window: false, "--headless", "--frames", "10", "--data-dir", DataDir);
        Assert.True(release.ExitCode == 0, release.ToString());
        Assert.DoesNotContain("Script debugger can attach", release.Output + release.Error);

        // Port 0 lets the system choose a free port. The listener stays open until the test ends,
        // so the port is still taken while the client runs.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        DesktopApp.Result busy = DesktopApp.Run(window: false, "--headless", "--frames", "10", "--data-dir", DataDir, "--debug-port", port.ToString());
        // A port in use costs only the debugger: the client still runs its frames and exits with
        // 0.
        Assert.True(busy.ExitCode == 0, busy.ToString());
        Assert.Contains($"Script debugger port {port} on 127.0.0.1 is in use by another process; the debugger is not opened.", busy.Error);
        Assert.DoesNotContain("Script debugger can attach", busy.Output + busy.Error);
    }

    [Fact]
    public void TheLogFileGetsTheEndOfTheRunWithOneTimeStampPerLine()
    {
        DesktopApp.Result run = DesktopApp.Run(window: false, "--headless", "--frames", "30", "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] lines = File.ReadAllLines(LogFile);
        // This line comes at the end of the run, so finding it shows that the log was written out
        // before the process ended.
        Assert.Contains(lines, l => l.EndsWith(" INFO Ran 30 frames.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Player name:") || l.Contains("进入热更主程序"));
        // Empty and indented lines, such as stack frames, carry no stamp and are skipped. The
        // others must start with a stamp and hold just one, so a message stamped twice on its way
        // to the file fails.
        Assert.All(lines.Where(l => l.Length > 0 && !char.IsWhiteSpace(l[0])), l =>
        {
            Assert.Matches("^" + Stamp(), l);
            Assert.Single(Stamp().Matches(l));
        });
    }

    [InputFact]
    public void TheProcessEndsSoonAfterTheWindowIsClosed()
    {
        // The output handlers run on other threads while the test reads the lines, hence a
        // concurrent queue.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using Process client = Start(["--data-dir", DataDir], output);
        try
        {
            long window = 0;
            // FindWindow gives 0 until the window is visible, so it is polled; the assignment
            // inside the condition keeps the id for the close request.
            Assert.True(SpinWait.SpinUntil(() => (window = FindWindow(client.Id)) != 0, TimeSpan.FromSeconds(30)), "no window appeared");
            // Running frames, past the start: the login has come back.
            Assert.True(SpinWait.SpinUntil(() => output.Any(l => l.Contains("Player name:")), TimeSpan.FromSeconds(30)), "the game never logged in");
            // One request: a close seen by one of the frame's event polls must not be lost at the next.
            var clock = Stopwatch.StartNew();
            X11.RequestClose(window);
            // Two limits: the long wait lets a client that hangs fail with its output in the
            // message, and the half second below is the limit really being tested.
            Assert.True(client.WaitForExit(10_000), "the client kept running after its window was closed:\n" + string.Join('\n', output));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), $"the client ended {clock.Elapsed.TotalSeconds:0.000} s after the close");
            Assert.Equal(0, client.ExitCode);
        }
        finally
        {
            // Reached with the client still running only when an assertion failed.
            if (!client.HasExited)
                client.Kill();
        }
    }

    private Process StartHeadless() => Start(["--headless", "--data-dir", DataDir]);

    /// <summary>
    /// Starts the client and returns at once; the caller must end the process and dispose of it.
    /// Lines from both streams go into the same queue, or are dropped when none is given.
    /// </summary>
    private static Process Start(string[] args, System.Collections.Concurrent.ConcurrentQueue<string>? output = null)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(DesktopApp.AppPath);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // A null Data marks the end of the stream, not a line, and is left out.
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) output?.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) output?.Enqueue(line); };
        // Reading has to start even without a queue: a child whose output pipe fills up would
        // block on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Copies the built assets into the test's directory and returns the new root. File.Copy
    /// refuses to overwrite, so call it once per test. Only files are enumerated, so empty
    /// directories are not carried over.
    /// </summary>
    private string CopyAssets()
    {
        string target = Path.Combine(_dir, "assets");
        foreach (string file in Directory.EnumerateFiles(BuiltAssets, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(BuiltAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    // By process and name (both must match: without --all either would do): the test process may
    // have windows of the same name open, and the client has a hidden helper window.
    private static long FindWindow(int pid)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool", ["search", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", "Orvane"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process p = Process.Start(start)!;
        // Read to the end before waiting; the other way round, a full pipe could keep the tool
        // from exiting.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Takes the first id printed. No output, or text that is no number, gives 0, which the
        // caller treats as "not there yet".
        return long.TryParse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), out long id) ? id : 0;
    }

    /// <summary>Asks a window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    private static partial class X11
    {
        /// <summary>
        /// The event type number that the X protocol gives to client messages.
        /// </summary>
        private const int ClientMessage = 33;

        /// <summary>
        /// Must match the C layout of Xlib's XClientMessageEvent on a 64-bit system, since it is
        /// passed by reference. Sequential layout pads each int here to 8 bytes as C does: seven
        /// slots up to Format, five for the data and twelve of padding make 24 * 8 = 192 bytes, the
        /// size of the XEvent union. Reordering or removing a field breaks the call.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct ClientMessageEvent
        {
            public int Type;
            public nuint Serial;
            public int SendEvent;
            public nint Display;
            public nuint Window;
            public nuint MessageType;
            public int Format;
            public nint Data0, Data1, Data2, Data3, Data4;
            // The event union is 24 longs; the rest stays zero.
            public nint Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9, Pad10, Pad11;
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport("libX11.so.6")]
        private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        /// <summary>
        /// Opens its own connection to the display, apart from the client's, and closes it again
        /// even if sending fails.
        /// </summary>
        public static void RequestClose(long window)
        {
            // A null name means the display named by the DISPLAY variable; a zero handle means
            // that no connection could be made.
            nint display = XOpenDisplay(null);
            Assert.NotEqual(0, display);
            try
            {
                // The message type says that this is a window manager protocol message, and Data0
                // says which one. Format 32 makes the receiver read the data as five long values.
                var e = new ClientMessageEvent
                {
                    Type = ClientMessage,
                    Window = (nuint)window,
                    MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                    Format = 32,
                    Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
                };
                // With an empty event mask the server delivers the event to the client that
                // created the window.
                XSendEvent(display, (nuint)window, 0, 0, ref e);
                // XSendEvent only queues the request in Xlib's buffer; the flush sends it to the
                // server.
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }
}
