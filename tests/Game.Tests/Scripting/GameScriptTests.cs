/*
 * Starts the game host with script bundles or bare snippets and checks what comes out in the log,
 * in script globals and on the managed heap. Most tests go through StartHost, which prepares the
 * script resources, names the channel and calls Game.Init; the bundle itself runs only once a
 * frame is driven by hand through HostEngine.Frame. Results are then read back from the engine log
 * with Lines or from the script side with Environment.Evaluate. The game instance and its debug
 * port are static, so Dispose resets the port and closes the engine between tests.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Game.Tests.Host;
using Orvane.Scripting;
using Orvane.Scripting.Binding;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The host's script environment, its start step and the bindings of Log and Game.</summary>
public sealed class GameScriptTests : IDisposable
{
    private HostEngine? _engine;

    /// <summary>
    /// Runs after each test case. The engine is null when a test ended before it built one, hence
    /// the conditional call.
    /// </summary>
    public void Dispose()
    {
        // The port is static and the callback test sets it to 9229 from a script, so without this
        // step the value would carry over into whichever test runs next.
        Pellam.Game.JsDebugPort = -1;
        _engine?.Dispose();
    }

    [Fact]
    public void The_packaged_bundle_runs_at_start_and_its_callbacks_log_through_the_bindings()
    {
        var game = StartHost(CopyPackagedScripts);

        _engine!.Frame();
        Assert.Contains(Lines(), l => l.Contains("bundle.mjs: started;    isDebug=false debugPort=-1", StringComparison.Ordinal));
        // 300 steps of 1/60 s make five seconds of game time, enough for the one-second timer to
        // fire and for the bundle to reach its frame 300 line.
        for (var frame = 0; frame < 300; frame++)
        {
            _engine.Frame(1f / 60f);
        }

        // No frame runs between this call and the reading of the log, so the script's message
        // handler has to run inside the call itself.
        game.ReceiveAndroidMessage("hello");
        var lines = Lines();
        Assert.Contains(lines, l => l.EndsWith("bundle.mjs: next frame call ran", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("bundle.mjs: ran on the main thread", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("bundle.mjs: frame    300    after", StringComparison.Ordinal));
        // This overload looks for an entry equal to the whole text, while the checks around it
        // accept a prefix before the bundle's own words.
        Assert.Contains("bundle.mjs: timer fired after one second", lines);
        Assert.Contains(lines, l => l.EndsWith("bundle.mjs: Android message:    hello", StringComparison.Ordinal));
        Assert.DoesNotContain(_engine.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Both cases put a packaged and a downloaded bundle on disk, and only the manifest line
    /// differs, so the manifest alone decides which one runs.
    /// </summary>
    [Theory]
    [InlineData(true, "downloaded bundle ran")]
    [InlineData(false, "packaged bundle ran")]
    public void A_bundle_downloaded_for_the_channel_replaces_the_packaged_one_only_when_the_manifest_lists_it(bool listed, string expected)
    {
        StartHost(resources => Write(resources, "js/bundle.mjs", "native.Pellam.Log.Debug('packaged bundle ran');"));
        const string downloaded = "native.Pellam.Log.Debug('downloaded bundle ran');";
        Write(_engine!.PersistentDir, "test/js/bundle.mjs", downloaded);
        // An entry is path, MD5 and length, parted by bars. The length counts characters, which
        // equals the bytes in the file because the script is plain ASCII. When not listed, the
        // manifest keeps only its header line.
        var entry = listed ? $"test/js/bundle.mjs|{Orlux.MD5Utils.MD5(downloaded)}|{downloaded.Length}\n" : string.Empty;
        Write(_engine.PersistentDir, ScriptModuleLoader.ManifestFileName, "1|v\n" + entry);

        // The download and its manifest were written after StartHost had returned; they still take
        // part because the bundle is looked up and run in this first frame.
        _engine.Frame();

        var ran = Assert.Single(Lines(), l => l.EndsWith("bundle ran", StringComparison.Ordinal));
        Assert.EndsWith(expected, ran, StringComparison.Ordinal);
        // A downloaded file that the manifest does not list must be passed over with a warning
        // naming it, and a listed one must bring no such warning.
        Assert.Equal(!listed, _engine.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("test/js/bundle.mjs", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_top_level_error_in_the_bundle_is_logged_and_the_host_keeps_running()
    {
        // The throw stands on the second line of the bundle, which is the line number the logged
        // error has to carry.
        var game = StartHost(resources => Write(resources, "js/bundle.mjs", "native.Pellam.Log.Debug('first');\nthrow new Error('bad start');"));
        var updates = 0;
        game.ScheduleUpdate(_ => updates++);

        _engine!.Frame();
        _engine.Frame();

        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error
            && e.Text.Contains("Script error in module bundle.mjs, line 2: Error: bad start", StringComparison.Ordinal));
        // Two frames gave two updates, so the managed callback ran on although the bundle had
        // failed at its top level.
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// Each snippet is evaluated right after start, with no frame run, and the value of its last
    /// expression is compared. A script null arrives as a .NET null. The rows that expect
    /// "undefined" hold that a member stays hidden from scripts, and the rows with a try block hold
    /// that a refused call or assignment leaves a message or the old value behind.
    /// </summary>
    [Theory]
    [InlineData("native.Pellam.Game.Instance === native.Pellam.Game.Instance", true)]
    [InlineData("new native.Pellam.Game() !== native.Pellam.Game.Instance", true)]
    [InlineData("native.Pellam.Game.Instance.isDebug", false)]
    [InlineData("typeof native.Pellam.Game.Instance.debugPort", "undefined")]
    [InlineData("typeof native.Pellam.Log.CurrentLevel", "undefined")]
    [InlineData("typeof new native.Pellam.Log()", "object")]
    [InlineData("const g = native.Pellam.Game.Instance; native.Pellam.Game.Init(g) === g && native.Pellam.Game.Init(g.SceneObject) === g", true)]
    [InlineData("try { native.Pellam.Game.Init('APIGame'); } catch (e) { e.message }", "invalid arguments to Init")]
    [InlineData("const g = native.Pellam.Game.Instance; try { g.advertisingId = 'x'; } catch { } g.advertisingId", null)]
    [InlineData("native.Pellam.Log.SetLevel(2.7); native.Pellam.Log.Debug('hidden'); 'done'", "done")]
    [InlineData("native.Pellam.Game.Instance.LoadAsset('scenes/boot', native.Orvane.Engine.TextAsset).Text.includes('camera')", true)]
    [InlineData("native.Pellam.Game.Instance.LoadAsset('scenes/missing', native.Orvane.Engine.TextAsset)", null)]
    [InlineData("native.System.IO.Path.Combine('a', 'b', 'c')", "a/b/c")]
    [InlineData("const g = native.Pellam.Game.Instance; g.EnableAudio(); g.audioSource.Loop = true; g.audioSource.GetType() === native.Orvane.Engine.Audio.AudioSource && g.audioSource.Loop", true)]
    [InlineData("typeof native.Orvane.Engine.SystemInfo.OperatingSystem", "string")]
    [InlineData("native.Pellam.Game.Instance.GetType() === native.Pellam.Game", true)]
    [InlineData("native.System.Type.GetType('System.String').Name", "String")]
    public void Bound_members_are_those_scripts_may_see(string code, object? expected)
    {
        StartHost(_ => { });

        Assert.Equal(expected, Environment.Evaluate(code));
    }

    [Fact]
    public void Log_levels_and_variable_arguments_convert_from_script_values()
    {
        StartHost(_ => { });

        // Debug is called before SetLevel, because from then on the level is WARN. The fractional
        // 2.7 shows that a script number which is no whole enum value is still converted.
        Environment.Execute("native.Pellam.Log.Debug('a', 1.5, true, null, native.Pellam.Game.Instance); native.Pellam.Log.SetLevel(2.7);");

        Assert.Equal(Log.Level.WARN, Log.CurrentLevel);
        // The arguments appear in their .NET forms, true as True, joined by four spaces. What the
        // game object prints as is left open by the second condition.
        Assert.Contains(Lines(), l => l.EndsWith("a    1.5    True    <NULL>    APIGame", StringComparison.Ordinal) || l.Contains("a    1.5    True    <NULL>    ", StringComparison.Ordinal));
    }

    [Fact]
    public void Script_callbacks_schedule_by_identity_and_main_thread_calls_pick_their_overload()
    {
        var game = StartHost(_ => { });
        // The same function is scheduled twice and removed once, so one registration remains and
        // the first frame logs tick a single time. The main-thread call is queued after both and
        // still comes out first.
        Environment.Execute("""
            globalThis.calls = [];
            const game = native.Pellam.Game.Instance;
            globalThis.tick = (dt) => calls.push('tick');
            game.ScheduleUpdate(tick);
            game.ScheduleUpdate(tick);
            game.UnScheduleUpdate(tick);
            game.RunOnMainThread(() => calls.push('main'));
            native.Pellam.Game.JsDebugPort = 9229;
            """);

        _engine!.Frame();
        // The function is passed again in a separate script run. Removal works only if it maps to
        // the same callback that was scheduled; otherwise the second frame would add another tick
        // to the expected text.
        Environment.Execute("native.Pellam.Game.Instance.UnScheduleUpdate(tick)");
        _engine.Frame();

        Assert.Equal("main,tick", Environment.Evaluate("calls.join(',')"));
        Assert.Equal(9229, Pellam.Game.JsDebugPort);
        // A text matches no overload of RunOnMainThread, so the binding must throw into the script
        // and name the method.
        var error = Assert.Throws<ScriptEngineException>(() => Environment.Execute("native.Pellam.Game.Instance.RunOnMainThread('text')"));
        Assert.Contains("invalid arguments to RunOnMainThread", error.Message);
        Assert.Same(game, Pellam.Game.Instance);
    }

    [Fact]
    public void With_isDebug_the_bundle_waits_for_a_debugger_while_frames_go_on()
    {
        var port = FreePort();
        // The host is put together here instead of through StartHost, so that a Config component
        // with isDebug and a free port is in place before Game.Init runs.
        _engine = new HostEngine(prepareResources: resources => Write(resources, "js/bundle.mjs", "native.Pellam.Log.Debug('bundle ran');"));
        Main.channel = new GameChannel { name = "test" };
        var config = new SceneObject("config").AddComponent<Config>();
        config.isDebug = true;
        config.debugPort = port;
        var game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
        // With nobody attached, the frames must return normally while the bundle stays unrun,
        // which the two checks below hold.
        for (var frame = 0; frame < 3; frame++)
        {
            _engine.Frame();
        }

        Assert.Contains(Lines(), l => l.EndsWith("Waiting debugger...", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(), l => l.EndsWith("bundle ran", StringComparison.Ordinal));

        // Blocking on purpose: frames must run on the thread that started the engine.
#pragma warning disable xUnit1031
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The inspector serves a JSON list of its targets over HTTP, and the first one gives the
        // WebSocket address to attach to. Opening that socket is enough for the wait to end; the
        // test sends no debugger message.
        var targets = JsonDocument.Parse(http.GetStringAsync($"http://127.0.0.1:{port}/json/list").GetAwaiter().GetResult());
        using var debugger = new ClientWebSocket();
        debugger.ConnectAsync(
            new Uri(targets.RootElement[0].GetProperty("webSocketDebuggerUrl").GetString()!),
            new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token).GetAwaiter().GetResult();
#pragma warning restore xUnit1031
        // The start step finishes while frames are running, so they are driven with a 10 ms pause
        // each, for about five seconds at the least before giving up. The loop also ends on a
        // failed start, which is why success is asserted separately.
        for (var frame = 0; frame < 500 && !game.ScriptStart!.IsCompleted; frame++)
        {
            Thread.Sleep(10);
            _engine.Frame();
        }

        Assert.True(game.ScriptStart!.IsCompletedSuccessfully);
        Assert.Contains(Lines(), l => l.EndsWith("bundle ran", StringComparison.Ordinal));
    }

    [Fact]
    public void Script_hooks_keep_the_frame_order_and_a_failing_update_hook_ends_that_frame_s_updates_with_its_module_and_line()
    {
        var game = StartHost(resources => Write(resources, "js/bundle.mjs", """
            const game = native.Pellam.Game.Instance;
            globalThis.trace = [];
            setInterval(() => trace.push('timer'), 0);
            game.ScheduleFixedUpdate(() => trace.push('fixed'));
            game.ScheduleUpdate(() => trace.push('update'));
            game.ScheduleUpdate(() => {
                if (globalThis.fault) throw new Error('update fault');
            });
            game.ScheduleUpdate(() => trace.push('late update'));
            game.NextFrameCall(() => trace.push('next'));
            """));
        // The first frame runs the bundle and uses up its one-time next-frame call. Clearing the
        // trace afterwards leaves only the repeating hooks for the frames under test.
        _engine!.Frame(0.001f);
        Environment.Execute("trace.length = 0");

        game.RunOnMainThread(() => Environment.Execute("trace.push('queued')"));
        // A delta of one whole fixed step makes the fixed hook run once, ahead of the timer, the
        // queued main-thread call and the update hooks.
        _engine.Frame(Time.FixedDeltaTime);
        Assert.Equal("fixed,timer,queued,update,late update", Environment.Evaluate("trace.join(',')"));

        // The middle update hook now throws, so in the next frame neither the last update hook nor
        // the next-frame call gets its turn.
        Environment.Execute("trace.length = 0; globalThis.fault = true; native.Pellam.Game.Instance.NextFrameCall(() => trace.push('next'));");
        _engine.Frame(0.001f);
        Assert.Equal("timer,update", Environment.Evaluate("trace.join(',')"));
        // The throw is on the seventh line of the bundle text above, and the number after 7: is
        // the column, which is left open.
        Assert.Contains(_engine.Log.Entries, e => e.Level >= LogLevel.Error
            && e.Text.Contains("Error: update fault", StringComparison.Ordinal) && e.Text.Contains("bundle.mjs [temp]:7:", StringComparison.Ordinal));

        Environment.Execute("trace.length = 0; globalThis.fault = false;");
        _engine.Frame(0.001f);
        // The next-frame call that the failing frame did not reach was kept, and it runs at the
        // end of this one.
        Assert.Equal("timer,update,late update,next", Environment.Evaluate("trace.join(',')"));
    }

    // What the script engine library allocates on the managed heap for any entry into V8 (a
    // property read of an empty accessor, a call, even direct access to an array buffer): no entry
    // it offers costs less, so a frame that runs scripts costs this per entry.
    private const int ScriptEngineBytesPerEntry = 48;

    /// <summary>
    /// A null bundle stands for the packaged scripts. The last two numbers are entries into the
    /// script engine per frame and per fixed step, not hooks: several update hooks and timers share
    /// one entry per frame, and several fixed hooks share one per step, so the row with five hooks
    /// and two timers still says 1 and 1.
    /// </summary>
    [Theory]
    [InlineData("packaged bundle", null, 0, 0)]
    [InlineData("update hook", "let t = 0; native.Pellam.Game.Instance.ScheduleUpdate((dt) => { t += dt; });", 1, 0)]
    [InlineData("fixed-step hook", "let t = 0; native.Pellam.Game.Instance.ScheduleFixedUpdate(() => { t += 1; });", 0, 1)]
    [InlineData("interval timer", "let t = 0; setInterval(() => { t++; }, 0);", 1, 0)]
    [InlineData("all three", "let t = 0; const game = native.Pellam.Game.Instance; game.ScheduleUpdate((dt) => { t += dt; }); game.ScheduleFixedUpdate(() => { t += 1; }); setInterval(() => { t = 0; }, 0);", 1, 1)]
    [InlineData("three update hooks, two fixed-step hooks, an interval and a timeout set again each time", "let t = 0; const game = native.Pellam.Game.Instance; const u = (dt) => { t += dt; }; game.ScheduleUpdate(u); game.ScheduleUpdate((dt) => { t -= dt; }); game.ScheduleUpdate(u); game.ScheduleFixedUpdate(() => { t += 1; }); game.ScheduleFixedUpdate(() => { t -= 1; }); setInterval(() => { t = 0; }, 0); setTimeout(function again() { t++; setTimeout(again, 0); }, 0);", 1, 1)]
    public void After_warm_up_a_frame_allocates_only_the_script_engine_share_of_each_entry(string scripts, string? bundle, int entriesPerFrame, int entriesPerFixedStep)
    {
        var game = StartHost(bundle is null ? CopyPackagedScripts : resources => Write(resources, "js/bundle.mjs", bundle));
        var fixedSteps = 0;
        // Fixed steps need not match frames one to one, so a managed hook counts them and the
        // allowance is worked out from the real number.
        game.ScheduleFixedUpdate(() => fixedSteps++);
        // The warm-up of 400 frames takes the packaged bundle past its one-second timer and its
        // frame 300 line, so that this output is not measured.
        for (var frame = 0; frame < 400; frame++)
        {
            _engine!.Frame(1f / 60f);
        }

        // The least of a few windows: script code that makes garbage (numbers kept in closures,
        // timer records) brings a collection of the script heap every few thousand frames, and the
        // library allocates about 1 KB for each.
        const int Frames = 120;
        var excess = long.MaxValue;
        var report = string.Empty;
        for (var window = 0; window < 3; window++)
        {
            fixedSteps = 0;
            // The counter covers the current thread only, so it sees what the frames allocate here
            // and nothing from background threads.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < Frames; frame++)
            {
                _engine!.Frame(1f / 60f);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // With one entry per frame and one per fixed step, a window of 120 frames and 100
            // fixed steps makes 220 entries and allows 220 * 48 = 10,560 bytes.
            var entries = (Frames * entriesPerFrame) + (fixedSteps * entriesPerFixedStep);
            // Without fixed steps in the window, the fixed-step rows would measure nothing, so
            // their number must lie between 60 and 120.
            Assert.InRange(fixedSteps, Frames / 2, Frames);
            if (allocated - (entries * ScriptEngineBytesPerEntry) < excess)
            {
                excess = allocated - (entries * ScriptEngineBytesPerEntry);
                report = $"{allocated} bytes in {Frames} frames with {entries} entries into the script engine";
            }
        }

        // A hook that throws would end its frame early and make the entry count meaningless, so
        // errors are ruled out before the result is judged.
        Assert.DoesNotContain(_engine!.Log.Entries, e => e.Level >= LogLevel.Error);
        Assert.True(excess <= 0, $"{scripts}: {report}");
    }

    /// <summary>
    /// Inside this class the name hides System.Environment. It reads the current game instance, so
    /// it can be used only after Game.Init.
    /// </summary>
    private ScriptEnvironment Environment => Pellam.Game.Instance.ScriptEnvironment!;

    /// <summary>
    /// The callback gets the resources directory and fills it before the game is initialised. The
    /// channel name "test" is also the folder under which downloaded scripts are looked up. No
    /// frame has run on return, so callers can still add files or callbacks ahead of the bundle.
    /// </summary>
    private Pellam.Game StartHost(Action<string> prepareResources)
    {
        _engine = new HostEngine(prepareResources: prepareResources);
        Main.channel = new GameChannel { name = "test" };
        return Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    /// <summary>
    /// Gives a copy of the log texts as they are now; entries logged later need another call.
    /// </summary>
    private List<string> Lines() => _engine!.Log.Entries.Select(e => e.Text).ToList();

    /// <summary>
    /// Copies the whole script tree with its subfolders, so that relative imports between the
    /// modules keep working.
    /// </summary>
    private static void CopyPackagedScripts(string resources)
    {
        var source = Path.Combine(HostEngine.RepoAssets, "Resources", "js");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            Write(resources, Path.Combine("js", Path.GetRelativePath(source, file)), File.ReadAllText(file));
        }
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file. The text is written as UTF-8
    /// without a byte order mark.
    /// </summary>
    private static void Write(string resources, string relative, string text)
    {
        var path = Path.Combine(resources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is stopped before returning so that
    /// the debugger can listen on the same number.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
