/*
 * Runs NineGame against the simulated Android helper and checks how its results travel back to the
 * caller's callbacks. The adapter reports a result by logging it and then queuing it on
 * Pellam.Game, and the next engine frame drains that queue on the main thread. Tests therefore
 * call NineGame, wait with WaitForReports until the queue is filled, and only then step a frame.
 * The Android environment, the helper registration and NineGame.sdkHelperNative are static, so
 * they are reset around the tests.
 */
using System.Diagnostics;
using Orvane.Engine;
using Orvane.Engine.Android;
using Pellam;
using Pellam.SDK;
using Orvane.Game.Tests.Host;

namespace Orvane.Game.Tests.Services;

public sealed class NineGameTests : IDisposable
{
    private readonly HostEngine _engine = new();
    /// <summary>
    /// Read by the initialiser, before the constructor body installs the test environment, so
    /// Dispose can put it back.
    /// </summary>
    private readonly AndroidEnvironment _previous = AndroidRuntime.Environment;
    private readonly Queue<string> _loginAnswers = new();
    private readonly List<string> _log = new();
    private readonly List<string> _calls = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Sets up an environment with no result delay, in which a login setting read takes the next
    /// queued answer, or the fallback when the queue is empty. Clearing sdkHelperNative puts
    /// NineGame in its state before Init, which the tests of early calls rely on.
    /// </summary>
    public NineGameTests()
    {
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "orvane-tests-" + Guid.NewGuid().ToString("N")),
            ReadIntSetting = (key, fallback) => key == AndroidEnvironment.ResultDelaySettingKey ? 0 : fallback,
            ReadStringSetting = (key, fallback) =>
            {
                lock (_loginAnswers)
                    return key == AndroidEnvironment.LoginResultSettingKey && _loginAnswers.Count > 0 ? _loginAnswers.Dequeue() : fallback;
            },
        };
        Log.SetLevel(Log.Level.ALL);
        EngineLog.MessageLogged += Capture;
        Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
        NineGame.sdkHelperNative = null;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Capture;
        NineGame.sdkHelperNative = null;
        // The path must be read before the environment is restored; afterwards it would name the
        // previous environment's directory, and that one would be deleted.
        string persistent = AndroidRuntime.Environment.PersistentDataPath;
        AndroidRuntime.Environment = _previous;
        if (Directory.Exists(persistent))
            Directory.Delete(persistent, recursive: true);
        _engine.Dispose();
    }

    private void Capture(LogLevel level, string text)
    {
        lock (_log)
            _log.Add(level + " " + text);
    }

    /// <summary>
    /// Builds a callback that checks it runs on the test's thread and notes the call as text, for
    /// example: init True {"gameId":7}.
    /// </summary>
    private Action<bool, string> Record(string name) => (ok, data) =>
    {
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        _calls.Add(name + " " + ok + " " + data);
    };

    // The entry logs before it enqueues, so the wait ends only once the host's queue holds the results too.
    private void WaitForReports(string label, int count, int queued)
    {
        // Polls without stepping frames, since a frame would drain the queue being counted. Gives
        // up after ten seconds.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_log)
            {
                if (_log.Count(l => l.Contains(label)) >= count && Pellam.Game.Instance.QueuedCount >= queued)
                    return;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("The adapter did not report " + count + " x " + label);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Results_reported_before_a_frame_reach_the_callbacks_in_order_at_the_next_drain()
    {
        // The answers are used in login order: the first login fails, the second succeeds. With
        // init and logout that makes four queued results, the count both waits below ask for.
        _loginAnswers.Enqueue("failure");
        _loginAnswers.Enqueue("success");

        NineGame.Init(7, Record("init"), Record("login"), Record("logout"));
        NineGame.Login();
        NineGame.Login();
        NineGame.Logout();
        WaitForReports("NineGameSDKHandler.onLogout:", 1, 4);
        WaitForReports("NineGameSDKHandler.onLogin:", 2, 4);

        Assert.Empty(_calls);
        _engine.Frame();

        Assert.Equal(4, _calls.Count);
        Assert.Equal("init True {\"gameId\":7}", _calls[0]);
        Assert.Equal("login False {\"code\":-1,\"msg\":\"login failed\"}", _calls[1]);
        Assert.StartsWith("login True {\"sid\":\"sid-", _calls[2]);
        // An empty data string arrives as it is.
        Assert.Equal("logout True ", _calls[3]);
        Assert.Contains(_log, l => l.StartsWith("Info ") && l.EndsWith("NineGameSDKHandler.onInit:    True    {\"gameId\":7}"));
    }

    /// <summary>
    /// A null callback does not stop the result from being queued, hence the wait for one entry. It
    /// is discarded with a warning when the frame drains it.
    /// </summary>
    [Fact]
    public void A_result_for_a_callback_given_as_none_is_logged_and_dropped()
    {
        NineGame.Init(3, null, Record("login"), null);
        WaitForReports("NineGameSDKHandler.onInit:", 1, 1);
        _engine.Frame();

        Assert.Empty(_calls);
        Assert.Contains(_log, l => l.StartsWith("Warning ") && l.Contains("NineGameSDKHandler.onInit:") && l.Contains("dropped"));
    }

    [Fact]
    public void A_second_init_replaces_the_adapter_and_the_first_handler_keeps_its_callbacks()
    {
        NineGame.Init(1, Record("first"), null, null);
        AndroidObject first = NineGame.sdkHelperNative!;
        NineGame.Init(2, Record("second"), null, null);
        WaitForReports("NineGameSDKHandler.onInit:", 2, 2);
        _engine.Frame();

        Assert.NotSame(first, NineGame.sdkHelperNative);
        // Sorted before comparing, so the test does not depend on which of the two adapters
        // reports first.
        Assert.Equal(["first True {\"gameId\":1}", "second True {\"gameId\":2}"], _calls.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("Login")]
    [InlineData("Logout")]
    [InlineData("ExitGame")]
    public void Calls_before_init_raise_an_error_naming_the_call(string operation)
    {
        Action call = operation switch
        {
            "Login" => NineGame.Login,
            "Logout" => NineGame.Logout,
            _ => NineGame.ExitGame,
        };
        var error = Assert.Throws<InvalidOperationException>(call);
        Assert.Contains("NineGame." + operation + " was called before NineGame.Init", error.Message);
    }

    [Fact]
    public void Android_errors_of_init_reach_the_caller()
    {
        // Registers a plain object as the Java helper class, so Init cannot create a working
        // helper and must let the AndroidException through. The registration is static, so the
        // finally block restores the simulated helper for later tests.
        AndroidRuntime.Register(NineGame.JavaSdkHelperClassName, typeof(object));
        try
        {
            Assert.Throws<AndroidException>(() => NineGame.Init(1, null, null, null));
        }
        finally
        {
            AndroidRuntime.Register(NineGame.JavaSdkHelperClassName, typeof(Orvane.Engine.Android.Simulated.NineGameHelper));
        }
    }
}
