namespace Orvane.Engine.Android;

/// <summary>
/// The desktop facts behind the simulated Android classes. Values are read at call time, so a
/// change takes effect on the next Android call.
/// </summary>
public sealed class AndroidEnvironment
{
    /// <summary>Setting key of the simulated Android API level ("SDK_INT").</summary>
    public const string SdkIntSettingKey = "android_sdk_int";

    /// <summary>Setting key deciding the channel SDK's login answer: "success", "failure" or "cancel".</summary>
    public const string LoginResultSettingKey = "ninegame_login_result";

    /// <summary>Setting key of the channel SDK's answer delay in milliseconds.</summary>
    public const string ResultDelaySettingKey = "ninegame_result_delay_ms";

    /// <summary>API level reported when no setting gives one.</summary>
    public const int DefaultSdkInt = 33;

    /// <summary>Setting that decides the simulated store login: "success" (default), "failure" or "cancel".</summary>
    public const string StoreLoginResultSettingKey = "store_login_result";

    /// <summary>Setting with the simulated store login's answer delay in milliseconds (default 300).</summary>
    public const string StoreLoginDelaySettingKey = "store_login_delay_ms";

    /// <summary>Directory under which the per-install id ("android_id") is kept.</summary>
    public string PersistentDataPath
    {
        get => _persistentDataPath ?? Application.PersistentDataPath;
        set => _persistentDataPath = value;
    }

    /// <summary>Reads an integer setting (key, fallback); the engine's settings store by default.</summary>
    public Func<string, int, int> ReadIntSetting { get; set; } = static (key, fallback) => Settings.GetInt(key, fallback);

    /// <summary>Reads a text setting (key, fallback); the engine's settings store by default.</summary>
    public Func<string, string, string> ReadStringSetting { get; set; } = static (key, fallback) => Settings.GetString(key, fallback);

    /// <summary>The on-screen toasts shown through "android.widget.Toast".</summary>
    public ToastBoard Toasts { get; set; } = new();

    /// <summary>Called by the activity's "Restart" with its argument (milliseconds before the
    /// restart). The default records <see cref="PendingRestart"/> and asks the engine to quit;
    /// the desktop program then starts itself again.</summary>
    public Action<int>? RestartHandler { get; set; }

    /// <summary>Called by the channel SDK's "exitGame"; the default asks the engine to quit.</summary>
    public Action? ExitHandler { get; set; }

    /// <summary>Set by the default restart: the requested delay in milliseconds.</summary>
    public int? PendingRestart { get; internal set; }

    /// <summary>Screen cut-out rectangles (left, top, width, height) the simulated window insets
    /// report; empty means the display has no cut-out.</summary>
    public IReadOnlyList<(int Left, int Top, int Width, int Height)> CutOuts { get; set; } = [];

    /// <summary>Intents passed to the activity's "startActivity", in order.</summary>
    public IReadOnlyList<Simulated.Intent> StartedActivities
    {
        get { lock (_started) { return _started.ToArray(); } }
    }

    /// <summary>The simulated current activity (the player class's "currentActivity").</summary>
    public Simulated.GameActivity Activity { get; } = new();

    /// <summary>Asks the engine to end the run (the running engine's quit by default).</summary>
    public Action? QuitRequest { get; set; } = static () => EngineRuntime.Current?.Quit();

    private readonly List<Simulated.Intent> _started = [];
    private string? _persistentDataPath;

    internal void RecordStartedActivity(Simulated.Intent intent)
    {
        lock (_started)
        {
            _started.Add(intent);
        }
    }

    internal void Restart(int delayMilliseconds)
    {
        if (RestartHandler is { } handler)
        {
            handler(delayMilliseconds);
            return;
        }
        PendingRestart = delayMilliseconds;
        QuitRequest?.Invoke();
    }

    internal void Exit()
    {
        if (ExitHandler is { } handler)
        {
            handler();
            return;
        }
        QuitRequest?.Invoke();
    }
}
