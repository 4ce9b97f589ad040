/*
 * Proves that code after an await returns to the thread that runs the game's frames, and that
 * changes made from another thread are reported. The first test runs DesktopHost on a bare thread,
 * lets Exercise await network, asset, timer and login work inside it, and compares the recorded
 * thread ids once that thread has ended. The second starts only the engine and provokes reports
 * from a worker. Both read the log lines that Record gathers from the engine's log event.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvane.Desktop;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Gui;
using Orvane.Gui.Packages;

namespace Orvane.EndToEnd.Tests;

/// <summary>
/// The desktop composition root run headless inside this process, on a thread of its own that
/// has no synchronization context: everything the game awaits must come back to that thread.
/// </summary>
public sealed class MainThreadContinuationTests : IDisposable
{
    /// <summary>
    /// The first test wants this phrase absent and the second wants it present, so a change of the
    /// engine's wording shows up in the second instead of making the first pass emptily.
    /// </summary>
    private const string OffThread = "must only run on the main thread";

    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-threads-").FullName;
    /// <summary>
    /// Concurrent, because messages arrive from whichever thread logs while a test may be reading.
    /// </summary>
    private readonly ConcurrentQueue<(int Thread, LogLevel Level, string Text)> _log = new();

    public MainThreadContinuationTests() => EngineLog.MessageLogged += Record;

    public void Dispose()
    {
        // The event is static: without this it would keep the finished instance alive and go on
        // feeding it other tests' messages.
        EngineLog.MessageLogged -= Record;
        Directory.Delete(_dir, recursive: true);
    }

    private void Record(LogLevel level, string text) => _log.Enqueue((Environment.CurrentManagedThreadId, level, text));

    [Fact]
    public void AwaitedWorkOfTheShippedGameContinuesOnTheMainThread()
    {
        using var server = new OneReplyServer();
        // Maps each step to the id of the thread it continued on.
        var seen = new ConcurrentDictionary<string, int>();
        int mainThread = 0;
        Exception? failure = null;

        // Being async void, it returns to its caller at the first unfinished await and nobody can
        // await it. Hence exceptions are caught and kept in a local, and the end is signalled
        // through Quit.
        async void Exercise(EngineRuntime runtime)
        {
            try
            {
                var reply = await new Pellam.HttpManager().Get(server.Url, 5);
                Assert.True(reply.ok, reply.errorMessage);
                seen["http"] = Environment.CurrentManagedThreadId;

                var handle = AssetSystem.LoadAssetAsync<AudioClip>("sound/hit");
                var loaded = new TaskCompletionSource<AudioClip?>();
                handle.Completed += h =>
                {
                    // Noted apart from "asset" below, since the callback and the code awaiting it
                    // could run on different threads.
                    seen["asset callback"] = Environment.CurrentManagedThreadId;
                    loaded.SetResult(h.Result);
                };
                Assert.NotNull(await loaded.Task);
                seen["asset"] = Environment.CurrentManagedThreadId;
                AssetSystem.Release(handle);

                // A timer completes on a worker thread; the package load and UI work after it must not.
                await Task.Delay(20);
                // True requires that the game had already loaded the package; removing it makes
                // the next line load it afresh.
                Assert.True(GuiPackage.RemovePackage("fui/Main"));
                GuiPackage.AddPackage("fui/Main");
                var view = GuiPackage.CreateObject("Main", "MainCityView");
                GuiRoot.Instance!.AddChild(view);
                GuiRoot.Instance.RemoveChild(view, dispose: true);
                seen["ui package"] = Environment.CurrentManagedThreadId;

                // The loading view logs the player once the mock login's await came back.
                while (!_log.Any(e => e.Text.Contains("Player name:")))
                {
                    await Task.Delay(10);
                }
                // The loop above has no limit of its own; if the login never comes, the Join
                // further down fails the test.
                seen["after login"] = Environment.CurrentManagedThreadId;
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                // Also reached after a failed assertion, so that host.Run can return and the
                // failure is reported instead of a timeout.
                runtime.Quit();
            }
        }

        var options = DesktopOptions.Parse(["--headless", "--data-dir", Path.Combine(_dir, "data")]);
        var host = new DesktopHost(options, Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets")) { Started = Exercise };
        int status = -1;
        var thread = new Thread(() =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            // Shows that the thread starts without a context, so one found there later was
            // installed during the run.
            Assert.Null(SynchronizationContext.Current);
            status = host.Run();
        }) { Name = "desktop main" };
        thread.Start();
        // Once Join succeeds, the values written by that thread can be read here without a lock.
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the headless run did not end");

        // Checked first, so that an exception in Exercise appears itself rather than as missing
        // steps.
        Assert.Null(failure);
        Assert.Equal(0, status);
        // Comparing the names shows that all five steps were reached; the thread check below would
        // pass on an empty map.
        Assert.Equal(["after login", "asset", "asset callback", "http", "ui package"], seen.Keys.Order());
        Assert.All(seen, pair => Assert.True(pair.Value == mainThread, $"{pair.Key} continued on thread {pair.Value}, the frame's is {mainThread}"));
        var login = Assert.Single(_log, e => e.Text.Contains("Player name:"));
        Assert.Equal(mainThread, login.Thread);
        Assert.DoesNotContain(_log, e => e.Text.Contains(OffThread));
    }

    [Fact]
    public void AChangeFromAWorkerThreadIsLoggedOncePerMemberNamingTheThread()
    {
        var engine = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = Path.Combine(_dir, "data"), WriteLogFile = false });
        try
        {
            var label = new GuiTextField();
            int worker = 0;
            // Two changes to one member and one to another: the second text must add no report of
            // its own.
            var thread = new Thread(() =>
            {
                worker = Environment.CurrentManagedThreadId;
                label.Text = "a";
                label.Text = "b";
                Settings.SetInt("k", 1);
            }) { Name = "stray worker" };
            thread.Start();
            thread.Join();
            label.Text = "c"; // on the main thread: no report

            // Grouping below takes the text before the first space, the member's name, so "a" and
            // "b" both fall under GuiTextField.Text and must leave one line there.
            var reports = _log.Where(e => e.Text.Contains(OffThread)).ToList();
            // Setting a text also resizes the field, which is reported under its own member.
            Assert.All(reports.GroupBy(r => r.Text[..r.Text.IndexOf(' ')]), member => Assert.Single(member));
            Assert.All(reports, r => Assert.Equal(LogLevel.Error, r.Level));
            // The space after the name keeps longer member names that begin the same way from
            // matching.
            Assert.Contains(reports, r => r.Text.StartsWith("GuiTextField.Text ") && r.Text.Contains($"thread {worker} (stray worker)"));
            Assert.Contains(reports, r => r.Text.StartsWith("Settings.Set "));
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>Answers one HTTP request on 127.0.0.1 with "ok".</summary>
    private sealed class OneReplyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which Url reads back after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public OneReplyServer()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // A request may arrive in pieces, so reading goes on to the blank line that ends
                // the headers.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int read = await stream.ReadAsync(buffer);
                    // Zero bytes mean the client closed the connection before finishing its
                    // request.
                    if (read == 0)
                        return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Content-Length must equal the body's size, here the 2 bytes of "ok".
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ping";

        public void Dispose() => _listener.Stop();
    }
}
