using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Scripting;
using Orvane.Skeletal;

namespace Pellam;

/// <summary>
/// The host component on "APIGame": drives the script environment, runs the callbacks scripts
/// register (every frame, every fixed step, next frame), runs work handed over from other threads
/// and offers a few device services. Everything but <see cref="RunOnMainThread(Action)"/> must be
/// called on the main thread.
/// </summary>
public sealed class Game : Behaviour
{
    public const string RESTART_METHOD = "Restart";
    public const int RESTART_DELAY = 200;

    private static readonly MethodInfo s_loadResource =
        typeof(Resources).GetMethod(nameof(Resources.Load), 1, [typeof(string)])!;

    private readonly Queue<Action> _executionQueue = new();
    private Action<float>? _updateCallbacks;
    private Action? _fixedUpdateCallbacks;
    // The lists as run: rebuilt when a list was replaced, so a run of script callbacks enters the
    // script engine once.
    private CallbackChain? _updateChain;
    private CallbackChain? _fixedUpdateChain;
    private Action? _nextFrameCallbacks;
    private Action<string>? _androidMessageHandler;
    private Action<bool>? _pauseCallback;
    private Action<bool>? _focusCallback;
    private Config? _config;
    private ScriptEnvironment? _scriptEnvironment;
    private FileChangeWatcher[]? _scriptWatchers;

    /// <summary>The current host; set by its creation step.</summary>
    public static Game Instance { get; private set; } = null!;

    /// <summary>Debugger port used by a host created without a <see cref="Config"/> in the scene.</summary>
    public static int JsDebugPort { get; set; } = -1;

    /// <summary>The current Android activity; set by the creation step.</summary>
    public static AndroidObject AndroidActivity { get; private set; } = null!;

    /// <summary>True when the scene's <see cref="Config"/> asks to wait for a script debugger.</summary>
    public bool isDebug { get; private set; }

    /// <summary>Exposed to scripts; nothing assigns it.</summary>
    public string? advertisingId { get; internal set; }

    /// <summary>The host's single audio channel, or null while audio is disabled.</summary>
    public AudioSource? audioSource { get; private set; }

    public bool isAudioPlaying => audioSource is not null && audioSource.IsPlaying;

    /// <summary>The HTTP service the scripts use; created by the creation step.</summary>
    public HttpManager HttpManager { get; private set; } = null!;

    /// <summary>The debugger port the creation step chose.</summary>
    public int debugPort { get; private set; } = -1;

    /// <summary>Returns the host of the component's scene object, adding one if it has none.</summary>
    public static Game Init(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Init(component.SceneObject);
    }

    /// <summary>Returns the host of <paramref name="sceneObject"/>, adding one if it has none.</summary>
    public static Game Init(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.AddComponentIfNotExists<Game>();
    }

    protected override void OnCreated()
    {
        Instance = this;
        // Scripts load skeletons and equipment sets by address from the first frame on.
        SkeletonAsset.RegisterDecoder();
        EquipConfigAsset.RegisterDecoder();
        SceneObject.KeepAcrossSceneLoad(SceneObject);
        Log.Debug("Game Awake Start...");
        _config = SceneObject.FindFirst<Config>();
        isDebug = _config is not null && _config.effectiveIsDebug;
        Log.Debug("isDebug:", isDebug);
        Log.Debug("Game Awake End...");
        debugPort = ChooseDebugPort(isDebug, _config?.effectiveDebugPort ?? JsDebugPort);
        CreateScriptEnvironment(Main.channel?.name ?? string.Empty, debugPort);
        CreateHttpManager();
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        AndroidActivity = player.GetStatic<AndroidObject>("currentActivity");
    }

    protected override void OnFirstFrame()
    {
        Log.Debug("Game Start Start...");
        InitializeUIPackages();
        StartScripts();
        if (DeveloperOptions.Watch)
        {
            WatchScripts();
        }

        Log.Debug("Game Start End...");
    }

    protected override void OnDestroyed()
    {
        foreach (var watcher in _scriptWatchers ?? [])
        {
            watcher.Dispose();
        }

        _scriptWatchers = null;
    }

    protected override void OnFrame() => FrameStep();

    internal void FrameStep()
    {
        if (_scriptWatchers is not null)
        {
            PollScriptWatchers();
        }

        // Due script timers wait for the first update callbacks when those are the scripts' own, so
        // timers and callbacks cost one entry into the script engine; they run first otherwise.
        var scripts = _scriptEnvironment;
        scripts?.TickDeferringTimers();
        lock (_executionQueue)
        {
            if (_executionQueue.Count > 0)
            {
                scripts?.RunDueTimers();
            }

            while (_executionQueue.Count > 0)
            {
                _executionQueue.Dequeue()();
            }
        }

        var updates = Chain(ref _updateChain, _updateCallbacks);
        if (scripts is not null && updates?.LeadingEnvironment != scripts)
        {
            scripts.RunDueTimers();
        }

        updates?.Invoke(Time.DeltaTime);
        var nextFrame = _nextFrameCallbacks;
        _nextFrameCallbacks = null;
        nextFrame?.Invoke();
    }

    protected override void OnFixedStep() => Chain(ref _fixedUpdateChain, _fixedUpdateCallbacks)?.Invoke();

    // The chain of a callback list, rebuilt when the list was replaced since the last run.
    private static CallbackChain? Chain(ref CallbackChain? chain, Delegate? callbacks)
    {
        if (!ReferenceEquals(chain?.Callbacks, callbacks))
        {
            chain?.Dispose();
            chain = callbacks is null ? null : new CallbackChain(callbacks);
        }

        return chain;
    }

    protected override void OnPause(bool paused) => _pauseCallback?.Invoke(paused);

    protected override void OnFocus(bool focused) => _focusCallback?.Invoke(focused);

    // ---- script environment, HTTP and UI packages ----

    /// <summary>The host's script environment: created by the creation step, replaced only when the scripts are reloaded (--watch).</summary>
    internal ScriptEnvironment? ScriptEnvironment => _scriptEnvironment;

    /// <summary>The running script start, launched by the start step (completed once the entry module ran).</summary>
    internal Task? ScriptStart { get; private set; }

    // Creates the module loader for the channel and the environment with the port (below 0: no
    // debugger listener), then declares the callback signatures with value-type parameters that
    // scripts hand to the host's services.
    private void CreateScriptEnvironment(string channelName, int port)
    {
        var loader = new ScriptModuleLoader(channelName);
        _scriptEnvironment = new ScriptEnvironment(loader, port, EngineScriptLog.Instance, static () => Time.UnscaledTime * 1000.0);
        _scriptEnvironment.DeclareCallback<Action<float>>();
        _scriptEnvironment.DeclareCallback<Action<int, Orvane.Gui.GuiObject>>();
        _scriptEnvironment.DeclareCallback<Action<bool, string>>();
        _scriptEnvironment.DeclareCallback<Action<Orvane.Engine.Networking.RpcConnectionState>>();
    }

    // ---- live reload of scripts ----

    /// <summary>The script file endings that restart the environment when they change.</summary>
    internal static readonly string[] ScriptExtensions = [".mjs", ".js"];

    /// <summary>The script environments this host has created; a reload adds one.</summary>
    internal int ScriptGeneration { get; private set; } = 1;

    // Watches the packaged script directory and the persistent-data directory, which holds the
    // download directories the loader searches.
    private void WatchScripts()
    {
        var directories = new[] { Path.Combine(Resources.RootDirectory, "js"), Application.PersistentDataPath }.Where(Directory.Exists).ToArray();
        _scriptWatchers = directories.Select(d => new FileChangeWatcher(d)).ToArray();
        Log.Debug("Watching scripts in", string.Join(", ", directories));
    }

    // Called every frame while watching: a settled change of a script module restarts the scripts.
    private void PollScriptWatchers()
    {
        List<string>? changed = null;
        foreach (var watcher in _scriptWatchers!)
        {
            foreach (var path in watcher.TakeSettled())
            {
                if (ScriptExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                {
                    (changed ??= []).Add(path);
                }
            }
        }

        if (changed is not null)
        {
            Log.Debug("Scripts changed:", string.Join(", ", changed), "- restarting the script environment");
            ReloadScripts();
        }
    }

    /// <summary>
    /// Restarts the scripts: the old environment's global <c>onScriptReload</c> runs (a script
    /// takes down what it built there), its callbacks leave the host's lists, a new environment
    /// with a new loader (so downloaded modules are checked again) runs "bundle.mjs".
    /// </summary>
    internal void ReloadScripts()
    {
        if (_scriptEnvironment is { } old)
        {
            try
            {
                old.Execute("if (typeof globalThis.onScriptReload === 'function') { globalThis.onScriptReload(); }");
            }
            catch (Exception error)
            {
                Log.Warn("onScriptReload failed:", error.Message);
            }

            _updateCallbacks = WithoutScripts(_updateCallbacks);
            _fixedUpdateCallbacks = WithoutScripts(_fixedUpdateCallbacks);
            _nextFrameCallbacks = WithoutScripts(_nextFrameCallbacks);
            _androidMessageHandler = WithoutScripts(_androidMessageHandler);
            _pauseCallback = WithoutScripts(_pauseCallback);
            _focusCallback = WithoutScripts(_focusCallback);
            old.Dispose();
        }

        CreateScriptEnvironment(Main.channel?.name ?? string.Empty, debugPort);
        ScriptGeneration++;
        StartScripts();
    }

    private static T? WithoutScripts<T>(T? callbacks)
        where T : Delegate
    {
        if (callbacks is null)
        {
            return null;
        }

        Delegate? kept = null;
        foreach (var callback in callbacks.GetInvocationList())
        {
            if (ScriptCallback.FromDelegate(callback) is null)
            {
                kept = Delegate.Combine(kept, callback);
            }
        }

        return (T?)kept;
    }

    private void StartScripts() => ScriptStart = RunScriptStartAsync();

    // Waits for a debugger when isDebug is set (the frame keeps ticking the environment, which
    // resumes this on the main thread), then runs the entry module. Errors end the start only.
    private async Task RunScriptStartAsync()
    {
        var environment = _scriptEnvironment;
        if (environment is null)
        {
            return;
        }

        try
        {
            if (isDebug)
            {
                Log.Debug("Waiting debugger...");
                await environment.WaitForDebuggerAsync();
            }

            environment.RunModule("bundle.mjs");
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
        }
    }

    private void CreateHttpManager() => HttpManager = new HttpManager();

    // The inspector lets any local process run script in the game, so it listens only in debug
    // mode or when a port was asked for on the command line. A port another process holds is
    // reported and not opened, so the log never announces someone else's port as ours.
    private static int ChooseDebugPort(bool debugging, int configured)
    {
        if (configured < 0)
        {
            return configured;
        }
        if (!debugging && Config.Overrides.DebugPort is null)
        {
            if (configured != JsDebugPort)
            {
                Log.Debug("Script debugger off: not in debug mode (use --debug or --debug-port to open it).");
            }
            return -1;
        }
        var port = configured == 0 ? ScriptEnvironment.DefaultDebuggerPort : configured;
        try
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
        }
        catch (System.Net.Sockets.SocketException)
        {
            EngineLog.Warning($"Script debugger port {port} on 127.0.0.1 is in use by another process; the debugger is not opened.");
            return -1;
        }
        return configured;
    }

    // Seam for UI package loading: UIPackageUtils.Initialize() goes here.
    private static void InitializeUIPackages() => UIPackageUtils.Initialize();

    // ---- callback lists (immutable: every change builds a new list) ----

    /// <summary>Appends <paramref name="func"/> to the callbacks run every frame with the delta time.</summary>
    public void ScheduleUpdate(Action<float> func) => _updateCallbacks += func;

    /// <summary>Removes the last occurrence of <paramref name="func"/>; nothing when it is not scheduled.</summary>
    public void UnScheduleUpdate(Action<float> func) => _updateCallbacks -= func;

    public void ScheduleFixedUpdate(Action func) => _fixedUpdateCallbacks += func;

    public void UnScheduleFixedUpdate(Action func) => _fixedUpdateCallbacks -= func;

    /// <summary>Runs <paramref name="func"/> once at the end of the next frame step.</summary>
    public void NextFrameCall(Action func) => _nextFrameCallbacks += func;

    // ---- handing work to the main thread ----

    /// <summary>From any thread: starts <paramref name="action"/> as a routine on the host during the next drain.</summary>
    public void RunOnMainThread(IEnumerator action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(() => Instance.StartRoutine(action));
    }

    /// <summary>From any thread: runs <paramref name="action"/> on the main thread during the next drain.</summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RunOnMainThread(new MainThreadCallbackRoutine(action));
    }

    /// <summary>Actions waiting for the next drain of the execution queue.</summary>
    internal int QueuedCount
    {
        get
        {
            lock (_executionQueue)
            {
                return _executionQueue.Count;
            }
        }
    }

    internal void Enqueue(Action callback)
    {
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(callback);
        }
    }

    // ---- Android ----

    /// <summary>Replaces the Android message handler; null clears it.</summary>
    public void SetAndroidMessageHandler(Action<string>? handler) => _androidMessageHandler = handler;

    /// <summary>Sets the callback told when the application is paused (true) or resumed (false).</summary>
    public void SetPauseCallback(Action<bool>? callback) => _pauseCallback = callback;

    /// <summary>Sets the callback told when the application gains (true) or loses (false) focus.</summary>
    public void SetFocusCallback(Action<bool>? callback) => _focusCallback = callback;

    public void ReceiveAndroidMessage(string message)
    {
        Log.Debug("ReceiveAndroidMessage:", message);
        var handler = _androidMessageHandler;
        if (handler is null)
        {
            Log.Error("The Android message not handled.");
            return;
        }
        handler(message);
    }

    public void ReceiveAndroidPermissionMessage(string message) => Log.Debug("ReceiveAndroidPermissionMessage:", message);

    public void ReceiveAndroidResumeMessage(string message) => Log.Debug("ReceiveAndroidResumeMessage:", message);

    /// <summary>Opens the application-details settings page; interop errors reach the caller.</summary>
    public void OpenAndroidApplicationDetailsSetting()
    {
        var activity = RequireActivity();
        var intent = new AndroidObject("android.content.Intent", "android.settings.APPLICATION_DETAILS_SETTINGS");
        try
        {
            using var uriClass = new AndroidClass("android.net.Uri");
            using var uri = uriClass.CallStatic<AndroidObject>("fromParts", "package", Application.Identifier, null);
            intent.Call<AndroidObject>("addFlags", 0x10000000)?.Dispose();
            intent.Call<AndroidObject>("setData", uri)?.Dispose();
            activity.Call("startActivity", intent);
        }
        finally
        {
            intent.Dispose();
        }
    }

    /// <summary>Asks the Android activity to restart the application; interop errors reach the caller.</summary>
    public void Restart()
    {
        Log.Debug("Restarting...");
        Log.Warn("Restart: Only available on Android.");
        RequireActivity().Call(RESTART_METHOD, RESTART_DELAY);
    }

    /// <summary>Quits the application; inside the editor it only logs.</summary>
    public void Exit()
    {
        if (Application.IsEditor)
        {
            Log.Warn("Exit Application.");
            return;
        }
        Application.Quit();
    }

    private static AndroidObject RequireActivity() =>
        AndroidActivity ?? throw new InvalidOperationException("The Android activity is missing.");

    // ---- audio: one channel on the host's scene object ----

    public void EnableAudio()
    {
        audioSource ??= SceneObject.AddComponent<AudioSource>();
    }

    public void DisableAudio()
    {
        if (audioSource is null)
        {
            return;
        }
        SceneObject.Destroy(audioSource);
        audioSource = null;
    }

    /// <summary>Plays <paramref name="audioClip"/> from the start; nothing while audio is disabled.</summary>
    public void PlayAudio(AudioClip audioClip, bool isLoop)
    {
        if (audioSource is null)
        {
            return;
        }
        audioSource.Clip = audioClip;
        audioSource.Loop = isLoop;
        audioSource.Play();
    }

    public void StopAudio() => audioSource?.Stop();

    // ---- assets ----

    /// <summary>A packaged resource of <paramref name="assetType"/> by name without extension, or null.</summary>
    public object? LoadAsset(string assetPath, Type assetType)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        var load = s_loadResource.MakeGenericMethod(assetType);
        try
        {
            return load.Invoke(null, [assetPath]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>A packaged resource of type <typeparamref name="T"/> by name without extension, or null.</summary>
    public T? LoadAsset<T>(string assetPath) where T : class => Resources.Load<T>(assetPath);

    /// <summary>
    /// Loads the skeleton data at <paramref name="assetKey"/> through the address-based asset
    /// system; the callback receives it, or null when the load failed (the failure is logged).
    /// </summary>
    public void LoadSkeletonAsset(string assetKey, Action<SkeletonAsset?>? callback)
    {
        var handle = AssetSystem.LoadAssetAsync<SkeletonAsset>(assetKey);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded)
            {
                Log.Error("Load skeleton asset failed:", assetKey, h.OperationException?.Message);
            }
            callback?.Invoke(h.Status == AssetStatus.Succeeded ? h.Result : null);
        };
    }

    /// <summary>
    /// Loads the scene-object template at <paramref name="assetKey"/>; the callback receives it, a
    /// new instance of it when <paramref name="isInstantiate"/> is set, or null when the load failed.
    /// Either result goes back with <see cref="ReleaseAsset"/> (an instance is destroyed then).
    /// </summary>
    public void LoadSceneObject(string assetKey, bool isInstantiate, Action<SceneObject?>? callback)
    {
        // An instance made by the asset system carries the template's reference, so releasing the
        // instance gives the template back as well.
        var handle = isInstantiate
            ? AssetSystem.InstantiateAsync(assetKey)
            : AssetSystem.LoadAssetAsync<SceneObject>(assetKey);
        handle.Completed += h => callback?.Invoke(h.Status == AssetStatus.Succeeded ? h.Result : null);
    }

    /// <summary>Gives an asset from the address-based asset system back to it.</summary>
    public void ReleaseAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        AssetSystem.Release(asset);
    }
}
