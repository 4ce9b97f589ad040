/*
 * Checks which debugger port a ScriptEnvironment opens and when waiting for a debugger ends.
 * Sockets are observed from outside the environment by matching this process's file descriptors
 * with the kernel's TCP tables under /proc, so these checks need Linux. One test attaches a real
 * WebSocket client to the inspector and drives the environment with Tick, because the wait
 * completes only inside a tick.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json;
using Orvane.Scripting.Tests.Fixtures;

namespace Orvane.Scripting.Tests;

public sealed class DebuggerPortTests
{
    [Fact]
    public void A_port_below_zero_opens_no_listener()
    {
        // The process may already be listening for other reasons, so the test compares before and
        // after instead of expecting an empty set.
        var before = ListeningSocketsOfThisProcess();
        using var environment = new ScriptEnvironment(new MemoryModuleLoader(), -1, new RecordingLog());

        Assert.Equal(before, ListeningSocketsOfThisProcess());
    }

    [Fact]
    public void Port_zero_reports_the_port_the_inspector_listens_on()
    {
        using var environment = new ScriptEnvironment(new MemoryModuleLoader(), 0, new RecordingLog());

        // Zero selects the default port here; it does not ask the system for any free one.
        Assert.Equal(ScriptEnvironment.DefaultDebuggerPort, environment.DebuggerPort);
        Assert.Contains("127.0.0.1:" + environment.DebuggerPort, ListeningSocketsOfThisProcess());
    }

    [Fact]
    public async Task A_port_listens_on_loopback_only_and_the_wait_completes_in_a_tick_after_a_debugger_attaches()
    {
        var port = FreePort();
        using var environment = new ScriptEnvironment(new MemoryModuleLoader(), port, new RecordingLog());

        var listeners = ListeningSocketsOfThisProcess().Where(s => s.EndsWith(":" + port, StringComparison.Ordinal)).ToList();
        // Exactly one entry is allowed, so a listener on all interfaces or on an IPv6 address with
        // the same port would fail the test.
        Assert.Equal(new[] { "127.0.0.1:" + port }, listeners);
        using (var probe = new TcpClient())
        {
            await probe.ConnectAsync(IPAddress.Loopback, port);
            Assert.True(probe.Connected);
        }

        // The probe above was a plain TCP connection, and it must not count as an attached
        // debugger.
        var wait = environment.WaitForDebuggerAsync();
        environment.Tick();
        Assert.False(wait.IsCompleted);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The inspector lists its targets as JSON, and the address for the WebSocket connection is
        // taken from the first one.
        var targets = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"));
        var socketUrl = targets.RootElement[0].GetProperty("webSocketDebuggerUrl").GetString()!;
        using var debugger = new ClientWebSocket();
        await debugger.ConnectAsync(new Uri(socketUrl), new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);

        // Allows about five seconds, 500 frames of 10 ms. The check before each Tick shows that
        // attaching alone does not complete the wait on the inspector's thread.
        for (var frame = 0; frame < 500 && !wait.IsCompleted; frame++)
        {
            Thread.Sleep(10);
            Assert.False(wait.IsCompleted);
            environment.Tick();
        }

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(environment.IsDebuggerAttached);
    }

    [Fact]
    public void A_port_in_use_is_logged_and_the_environment_runs_without_a_debugger()
    {
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        try
        {
            var port = ((IPEndPoint)holder.LocalEndpoint).Port;
            var log = new RecordingLog();
            using var environment = new ScriptEnvironment(new MemoryModuleLoader(), port, log);

            Assert.Equal(-1, environment.DebuggerPort);
            Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains($"port {port} is in use"));
            Assert.Equal(2, environment.Evaluate("1 + 1"));
            // With no port open, no debugger could ever attach, so the wait must be over at once
            // or the caller would hang.
            Assert.True(environment.WaitForDebuggerAsync().IsCompleted);
        }
        finally
        {
            holder.Stop();
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, which is read and then released so
    /// that the environment can bind it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>"address:port" of every TCP socket this process listens on.</summary>
    private static SortedSet<string> ListeningSocketsOfThisProcess()
    {
        var inodes = new HashSet<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            var target = new FileInfo(fd).LinkTarget;
            if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal))
            {
                // A socket descriptor links to text such as socket:[12345]; the slice drops the
                // eight leading characters and the closing bracket, leaving the inode 12345.
                inodes.Add(target[8..^1]);
            }
        }

        var result = new SortedSet<string>(StringComparer.Ordinal);
        // These tables also list sockets of other processes, which is why rows are matched against
        // the inodes collected above.
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table))
            {
                continue;
            }

            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Field 1 is the local address, field 3 the state, where 0A means listening, and
                // field 9 the inode.
                if (fields.Length > 9 && fields[3] == "0A" && inodes.Contains(fields[9]))
                {
                    result.Add(Address(fields[1]));
                }
            }
        }

        return result;
    }

    private static string Address(string hex)
    {
        var parts = hex.Split(':');
        var bytes = Convert.FromHexString(parts[0]);
        for (var i = 0; i < bytes.Length; i += 4)
        {
            Array.Reverse(bytes, i, 4);
        }

        return $"{new IPAddress(bytes)}:{Convert.ToInt32(parts[1], 16)}";
    }
}
