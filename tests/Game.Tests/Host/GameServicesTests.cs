/*
 * Covers the services the Game host offers beside its frame loop: loading and releasing assets,
 * quitting, Android messages and activity calls, audio, debug settings, and pause and focus
 * events. A test usually arranges files or settings, creates a host with NewHost, calls it, and
 * reads the effect from the log, the scene or the host's properties. Config and its overrides must
 * be in place before NewHost, since the host's debug values are checked right after it. The asset
 * catalog, the overrides and the debug port are static, so Dispose resets them between tests.
 */
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class GameServicesTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose()
    {
        // An empty catalog replaces whatever a test registered, so no address carries over into
        // the next test.
        AssetSystem.Initialize(AssetCatalog.Empty(Path.GetTempPath()));
        Config.Overrides.Clear();
        Pellam.Game.JsDebugPort = -1;
        _engine.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadSceneObject_gives_the_template_or_an_instance_and_ReleaseAsset_gives_it_back(bool instantiate)
    {
        // The asset file sits one level above the resources folder, and the catalog resolves its
        // relative file name against this root.
        var root = Path.Combine(_engine.ResourcesDir, "..");
        File.WriteAllText(Path.Combine(root, "monster.json"), "{ \"name\": \"monster_001\" }");
        AssetSystem.Initialize(AssetCatalog.Parse(
            "{ \"entries\": [ { \"address\": \"monster/monster_001\", \"file\": \"monster.json\", \"type\": \"SceneObject\" } ] }", root));
        var game = NewHost();
        SceneObject? result = null;
        game.LoadSceneObject("monster/monster_001", instantiate, r => result = r);
        // Loading finishes through a callback some frames later, so the loop steps the engine
        // until a result arrives, for at most 500 frames. The short sleep gives work outside the
        // frame time to progress.
        for (var i = 0; i < 500 && result is null; i++)
        {
            _engine.Frame();
            Thread.Sleep(1);
        }

        Assert.NotNull(result);
        // An instance may carry a "(Clone)" suffix that the template lacks, so it is stripped
        // before comparing.
        Assert.Equal("monster_001", result!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        // Only the instance is part of the scene and can be found by name; the template is handed
        // over without being placed there.
        Assert.Equal(instantiate, SceneObject.Find(result.Name) is not null);
        Assert.Equal(1, AssetSystem.GetReferenceCount("monster/monster_001"));
        game.ReleaseAsset(result);
        // The reference count drops at once, while the object's destruction is checked only after
        // a further frame.
        Assert.Equal(0, AssetSystem.GetReferenceCount("monster/monster_001"));
        _engine.Frame();
        Assert.True(result.IsDestroyed);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Editor, false)]
    public void Exit_quits_except_inside_the_editor(RuntimePlatform platform, bool quits)
    {
        // The platform is chosen when the engine is constructed, so the default engine is closed
        // before another starts. The class's Dispose closes it a second time, so disposing a
        // HostEngine twice has to be harmless.
        _engine.Dispose();
        using var engine = new HostEngine(platform: platform);
        var game = NewHost();
        game.Exit();
        Assert.Equal(quits, engine.Runtime.IsQuitRequested);
        // In the editor a warning takes the place of the quit request, so exactly one of the two
        // is expected.
        Assert.Equal(!quits, engine.Log.Entries.Any(e => e.Level == LogCapture.Warning && e.Text.EndsWith("]: Exit Application.")));
    }

    /// <summary>
    /// Builds a mono 16-bit PCM WAV in memory. One second gives 8000 samples, so 16000 data bytes
    /// and a RIFF size of 16036.
    /// </summary>
    private static byte[] Wave(int seconds)
    {
        const int rate = 8000;
        var samples = rate * seconds;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // The u8 literal picks the overload that writes raw bytes; a string argument would put a
        // length prefix in front and break the header.
        writer.Write("RIFF"u8);
        // The RIFF size counts everything after this field: 36 remaining header bytes plus two
        // bytes per sample.
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // A ramp that repeats every 64 samples and peaks at 63 * 256 = 16128, which fits in a
            // short.
            writer.Write((short)(i % 64 * 256));
        }
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Uses the name that SceneObject.Find looks up in the message test, so the host object can be
    /// reached by name.
    /// </summary>
    private static Pellam.Game NewHost() => Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));

    [Fact]
    public void Android_messages_arrive_by_name_on_the_host_object()
    {
        var game = NewHost();
        var host = SceneObject.Find(Main.API_GAME_NAME)!;

        // Without a handler the message is not kept for later: an error is logged, and the handler
        // set below never sees "lost".
        host.SendMessage("ReceiveAndroidMessage", "lost");
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogCapture.Error && e.Text.EndsWith("]: The Android message not handled."));

        var received = new List<string>();
        game.SetAndroidMessageHandler(received.Add);
        host.SendMessage("ReceiveAndroidMessage", "hello");
        host.SendMessage("ReceiveAndroidPermissionMessage", "granted");
        host.SendMessage("ReceiveAndroidResumeMessage", "resumed");
        // Permission and resume messages are written to the log but do not reach the handler for
        // ordinary messages.
        Assert.Equal(["hello"], received);
        Assert.Contains(_engine.Log.Entries, e => e.Text.EndsWith("]: ReceiveAndroidMessage:    hello"));
        Assert.Contains(_engine.Log.Entries, e => e.Text.EndsWith("]: ReceiveAndroidPermissionMessage:    granted"));
        Assert.Contains(_engine.Log.Entries, e => e.Text.EndsWith("]: ReceiveAndroidResumeMessage:    resumed"));

        game.SetAndroidMessageHandler(null);
        host.SendMessage("ReceiveAndroidMessage", "again");
        Assert.Equal(["hello"], received);
    }

    [Fact]
    public void The_settings_page_and_restart_go_through_the_activity()
    {
        var game = NewHost();
        Assert.NotNull(Pellam.Game.AndroidActivity);

        game.OpenAndroidApplicationDetailsSetting();
        var intent = Assert.Single(AndroidRuntime.Environment.StartedActivities);
        Assert.Equal("android.settings.APPLICATION_DETAILS_SETTINGS", intent.Action);
        // Tests a single bit, so the intent may carry further flags.
        Assert.Equal(0x10000000, intent.Flags & 0x10000000);
        Assert.Contains(Application.Identifier, intent.Data!.ToString());

        int? restartDelay = null;
        // Records the delay in place of a real restart, which lets the test observe the request.
        AndroidRuntime.Environment.RestartHandler = delay => restartDelay = delay;
        game.Restart();
        Assert.Equal(200, restartDelay);
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogCapture.Warning && e.Text.EndsWith("]: Restart: Only available on Android."));
    }

    [Fact]
    public void The_single_audio_channel()
    {
        var game = NewHost();
        var clip = AudioClip.Load(Wave(seconds: 1), "beep");
        // No source exists before EnableAudio, so play, stop and disable must all pass quietly
        // without creating one.
        game.PlayAudio(clip, true);
        game.StopAudio();
        game.DisableAudio();
        Assert.Null(game.audioSource);
        Assert.False(game.isAudioPlaying);

        game.EnableAudio();
        var source = game.audioSource;
        // Enabling again keeps the existing source, so the host object never gains a second
        // AudioSource component.
        game.EnableAudio();
        Assert.Same(source, game.audioSource);
        Assert.Single(game.SceneObject.GetComponents<AudioSource>());

        game.PlayAudio(clip, true);
        Assert.True(game.isAudioPlaying);
        Assert.Same(clip, source!.Clip);
        Assert.True(source.Loop);
        game.StopAudio();
        Assert.False(game.isAudioPlaying);

        game.DisableAudio();
        // The frame in between lets the removal of the component complete before the components
        // are listed.
        _engine.Frame();
        Assert.Null(game.audioSource);
        Assert.Empty(game.SceneObject.GetComponents<AudioSource>());
    }

    /// <summary>
    /// The last two flags are the expected results. Debug mode opens the scene's port, a
    /// command-line port opens even without debug mode, and in the last case the command-line port
    /// wins over the scene's. Without a Config nothing opens.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, false, false)]
    [InlineData(true, null, false, false, false)] // the scene's port stays shut outside debug mode
    [InlineData(true, null, true, false, true)] // a port asked for on the command line opens
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, true, true)]
    public void Config_and_its_run_overrides_choose_debug_flag_and_port(bool withConfig, bool? debugOverride, bool portOnCommandLine, bool isDebug, bool opens)
    {
        // Free ports of this moment, so a port held elsewhere on the machine cannot decide the outcome.
        int scenePort = FreePort(), commandLinePort = FreePort();
        if (withConfig)
        {
            new SceneObject("config").AddComponent<Config>().debugPort = scenePort;
        }
        // Null means no override. With a Config present and no override, debug mode is expected to
        // be off.
        Config.Overrides.IsDebug = debugOverride;
        Config.Overrides.DebugPort = portOnCommandLine ? commandLinePort : null;

        var game = NewHost();

        // Port -1 is the value for a host with no open port.
        var port = !opens ? -1 : portOnCommandLine ? commandLinePort : scenePort;
        Assert.Equal((isDebug, port), (game.isDebug, game.debugPort));
        Assert.Contains(_engine.Log.Entries, e => e.Text.EndsWith("]: isDebug:    " + (isDebug ? "True" : "False")));
    }

    private static int FreePort()
    {
        // Port 0 asks the operating system for any free port. The listener is stopped before
        // returning so that the host can bind that port itself.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void Init_reuses_a_host_and_a_second_object_gets_a_second_host()
    {
        var first = NewHost();
        // Passing an existing host to Init returns that same host, whereas a new scene object gets
        // its own.
        Assert.Same(first, Pellam.Game.Init(first));
        Assert.Same(first, Pellam.Game.Instance);

        var trace = new List<string>();
        first.ScheduleUpdate(_ => trace.Add("first"));
        var second = Pellam.Game.Init(new SceneObject("other"));
        second.ScheduleUpdate(_ => trace.Add("second"));
        Assert.NotSame(first, second);
        // Instance moves to the newest host, but the older one keeps receiving frames.
        Assert.Same(second, Pellam.Game.Instance);

        _engine.Frame();
        // Sorted before comparing, because the order in which the two hosts are stepped is not
        // part of the rule.
        Assert.Equal(["first", "second"], trace.Order());
    }

    [Fact]
    public void Pause_and_focus_reach_their_callbacks()
    {
        var game = NewHost();
        var seen = new List<string>();
        // Focus changes before a callback is set must neither fail nor be replayed once it is set.
        _engine.Runtime.Focus(false);
        _engine.Runtime.Focus(true);
        game.SetPauseCallback(p => seen.Add("pause " + p));
        game.SetFocusCallback(f => seen.Add("focus " + f));
        _engine.Runtime.Pause(true);
        _engine.Runtime.Focus(false);
        _engine.Runtime.Pause(false);
        Assert.Equal(["pause True", "focus False", "pause False"], seen);
    }

    [Fact]
    public void LoadAsset_reads_packaged_resources_in_both_forms()
    {
        File.WriteAllText(Path.Combine(_engine.ResourcesDir, "note.txt"), "hello");
        var game = NewHost();

        // Resources are addressed without the file extension, so "note" finds note.txt.
        Assert.Equal("hello", game.LoadAsset<TextAsset>("note")!.Text);
        Assert.Equal("hello", ((TextAsset)game.LoadAsset("note", typeof(TextAsset))!).Text);
        Assert.Null(game.LoadAsset<TextAsset>("missing"));
        Assert.Null(game.LoadAsset("missing", typeof(TextAsset)));
    }

    [Fact]
    public void LoadSceneObject_with_an_unknown_address_calls_back_with_none()
    {
        var game = NewHost();
        var called = false;
        // Starts as a real object so that the final null can only have come from the callback.
        SceneObject? result = new SceneObject("sentinel");
        game.LoadSceneObject("no/such/address", true, r =>
        {
            called = true;
            result = r;
        });
        // The loop watches called and not result, because null is the expected result here and
        // could not signal completion.
        for (var i = 0; i < 100 && !called; i++)
        {
            _engine.Frame();
            Thread.Sleep(1);
        }
        Assert.True(called);
        Assert.Null(result);
    }
}
