using Orvane.Engine.Backends;

namespace Orvane.Engine;

/// <summary>
/// The one engine instance of the process. <see cref="RunFrame"/> steps a frame in this order:
/// backend events and input (<see cref="FramePhase.Input"/>); fixed steps for the elapsed scaled time
/// (physics, OnFixedStep, contact notifications, <see cref="FramePhase.FixedStep"/>); first-frame calls,
/// OnFrame and routines; OnLateFrame; <see cref="FramePhase.Tweens"/>; <see cref="FramePhase.Gui"/>;
/// the main-thread queue and <see cref="FramePhase.AssetCompletions"/>; renderer begin,
/// <see cref="FramePhase.Render"/>, renderer end; <see cref="FramePhase.EndOfFrame"/>; deferred destruction.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private const double FixedStepEpsilon = 1e-7;
    private static readonly MainThreadQueue SharedQueue = new();
    private static int _mainThreadId;

    private readonly Action[][] _phases = new Action[Enum.GetValues<FramePhase>().Length][];
    private readonly int[][] _phaseOrders = new int[Enum.GetValues<FramePhase>().Length][];
    private readonly List<object> _deferredDestroys = new();
    private readonly List<object> _destroying = new();
    private double _fixedAccumulator;
    private bool _inFrame;
    private bool _lastFocus = true;
    private bool _lastMinimized;
    private SynchronizationContext? _previousContext;

    private EngineRuntime(EngineOptions options, IPlatformBackend backend)
    {
        Options = options;
        Backend = backend;
        for (var i = 0; i < _phases.Length; i++)
        {
            _phases[i] = Array.Empty<Action>();
            _phaseOrders[i] = Array.Empty<int>();
        }
    }

    /// <summary>The running engine, or null before <see cref="Start"/> and after <see cref="Shutdown"/>.</summary>
    public static EngineRuntime? Current { get; private set; }

    /// <summary>True on the thread that started the runtime (and on any thread while none is started).</summary>
    public static bool IsMainThread => _mainThreadId == 0 || Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The managed id of the thread that started the runtime; 0 while none is started.</summary>
    public static int MainThreadId => _mainThreadId;

    public EngineOptions Options { get; }

    public IPlatformBackend Backend { get; }

    /// <summary>The queue <see cref="Post"/> feeds.</summary>
    public MainThreadQueue MainThreadQueue => SharedQueue;

    /// <summary>Colour the renderer clears each frame to.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>True once <see cref="Quit"/> (or <see cref="Application.Quit"/>) was called or the window asked to close.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Frames run since start.</summary>
    public int FramesRun { get; private set; }

    internal bool IsShuttingDown { get; private set; }

    /// <summary>
    /// Starts the engine on the calling thread, which becomes the main thread: sets the directories,
    /// opens the settings store and the log file, and installs an <see cref="EngineSynchronizationContext"/>
    /// on the thread so awaited work continues there (the previous context comes back at
    /// <see cref="Shutdown"/>). Refuses a second start before <see cref="Shutdown"/>.
    /// </summary>
    public static EngineRuntime Start(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Current is not null)
        {
            throw new InvalidOperationException("The engine runtime is already started; call Shutdown first.");
        }

        if (!(options.FixedDeltaTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.FixedDeltaTime, "FixedDeltaTime must be above 0.");
        }

        if (options.MaxFixedStepsPerFrame < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.MaxFixedStepsPerFrame, "MaxFixedStepsPerFrame must be at least 1.");
        }

        if (!Application.IsValidVersion(options.ApplicationVersion))
        {
            throw new ArgumentException($"Application version '{options.ApplicationVersion}' is not of the form major.minor[.build[.revision]].", nameof(options));
        }

        var backend = options.Backend ?? new NullBackend();
        var persistent = Path.GetFullPath(options.PersistentDataDirectory ?? EnginePaths.DefaultPersistentDataDirectory());
        var assets = Path.GetFullPath(options.AssetsDirectory ?? EnginePaths.DefaultAssetsDirectory());
        Directory.CreateDirectory(persistent);

        Application.Version = options.ApplicationVersion;
        Application.Identifier = options.ApplicationIdentifier ?? "com.tarnwell.orvane";
        Application.Platform = options.Platform;
        Application.TargetFrameRate = options.TargetFrameRate;
        Application.PersistentDataPath = persistent;
        Application.DataPath = assets;
        Time.Reset(options.FixedDeltaTime);
        Screen.SetSize(backend.Window.Width, backend.Window.Height);

        _mainThreadId = Environment.CurrentManagedThreadId;
        var runtime = new EngineRuntime(options, backend)
        {
            _lastFocus = backend.Window.IsFocused,
            _previousContext = SynchronizationContext.Current,
        };
        Current = runtime;
        SynchronizationContext.SetSynchronizationContext(new EngineSynchronizationContext(runtime));
        if (options.WriteLogFile)
        {
            EngineLog.OpenFile(Path.Combine(persistent, "logs", "orvane.log"));
        }

        Settings.Open(Path.Combine(persistent, Settings.FileName));
        Rendering.Gizmos.Attach(runtime);
        UI.CanvasPointer.Attach(runtime);
        return runtime;
    }

    /// <summary>Queues work for the main thread from any thread; it runs in the next frame's <see cref="FramePhase.AssetCompletions"/> phase.</summary>
    public static void Post(Action action) => SharedQueue.Post(action);

    /// <summary>Registers a step for a phase; steps of one phase run in registration order. A step added during a phase runs from the next frame.</summary>
    public void AddPhase(FramePhase phase, Action step) => AddPhase(phase, step, 0);

    /// <summary>
    /// Adds <paramref name="step"/> to <paramref name="phase"/>, after every step of the same or a
    /// lower <paramref name="order"/> and before those of a higher one (see <see cref="DrawOrder"/>
    /// for the render phase).
    /// </summary>
    public void AddPhase(FramePhase phase, Action step, int order)
    {
        ArgumentNullException.ThrowIfNull(step);
        var index = PhaseIndex(phase);
        var old = _phases[index];
        var oldOrders = _phaseOrders[index];
        var at = old.Length;
        while (at > 0 && oldOrders[at - 1] > order)
        {
            at--;
        }

        var updated = new Action[old.Length + 1];
        var orders = new int[old.Length + 1];
        Array.Copy(old, updated, at);
        Array.Copy(oldOrders, orders, at);
        updated[at] = step;
        orders[at] = order;
        Array.Copy(old, at, updated, at + 1, old.Length - at);
        Array.Copy(oldOrders, at, orders, at + 1, old.Length - at);
        _phases[index] = updated;
        _phaseOrders[index] = orders;
    }

    /// <summary>Removes a step added with <see cref="AddPhase(FramePhase, Action)"/>; false when it was not registered.</summary>
    public bool RemovePhase(FramePhase phase, Action step)
    {
        var index = PhaseIndex(phase);
        var old = _phases[index];
        var at = Array.IndexOf(old, step);
        if (at < 0)
        {
            return false;
        }

        var oldOrders = _phaseOrders[index];
        var updated = new Action[old.Length - 1];
        var orders = new int[old.Length - 1];
        Array.Copy(old, 0, updated, 0, at);
        Array.Copy(old, at + 1, updated, at, old.Length - at - 1);
        Array.Copy(oldOrders, 0, orders, 0, at);
        Array.Copy(oldOrders, at + 1, orders, at, old.Length - at - 1);
        _phases[index] = updated;
        _phaseOrders[index] = orders;
        return true;
    }

    /// <summary>Steps one frame of <paramref name="deltaSeconds"/> unscaled seconds. Main thread only; not re-entrant.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f) || float.IsInfinity(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "The frame delta must be a finite value of at least 0.");
        }

        if (Current != this)
        {
            throw new InvalidOperationException("This engine runtime was shut down.");
        }

        if (!IsMainThread)
        {
            throw new InvalidOperationException("RunFrame must be called on the thread that started the runtime.");
        }

        if (_inFrame)
        {
            throw new InvalidOperationException("RunFrame cannot be called from inside a frame.");
        }

        _inFrame = true;
        try
        {
            FramesRun++;
            PollBackend();
            Time.Advance(deltaSeconds);
            Backend.Audio.Update(deltaSeconds);
            RunPhase(FramePhase.Input);

            RunFixedSteps();

            BehaviourRegistry.RunFirstFrames();
            BehaviourRegistry.Frame.RunFrame();
            RoutineScheduler.RunFrame();
            BehaviourRegistry.LateFrame.RunLateFrame();

            RunPhase(FramePhase.Tweens);
            RunPhase(FramePhase.Gui);
            SharedQueue.Drain();
            RunPhase(FramePhase.AssetCompletions);

            Backend.Renderer.BeginFrame(ClearColor);
            try
            {
                RunPhase(FramePhase.Render);
            }
            finally
            {
                Backend.Renderer.EndFrame();
            }

            RunPhase(FramePhase.EndOfFrame);
            RunDeferredDestroys();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Asks the run to end; the desktop loop stops after the current frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>
    /// Delivers OnPause to the active behaviours; pausing also saves changed settings. The runtime
    /// calls it itself when the window is minimised and restored.
    /// </summary>
    public void Pause(bool paused)
    {
        if (Application.IsPaused == paused)
        {
            return;
        }

        Application.IsPaused = paused;
        if (paused)
        {
            SaveSettingsIfChanged();
        }

        foreach (var b in CollectLiveBehaviours())
        {
            b.InvokePause(paused);
        }
    }

    /// <summary>Delivers OnFocus to the active behaviours.</summary>
    public void Focus(bool focused)
    {
        if (Application.IsFocused == focused)
        {
            return;
        }

        Application.IsFocused = focused;
        foreach (var b in CollectLiveBehaviours())
        {
            b.InvokeFocus(focused);
        }
    }

    /// <summary>
    /// Destroys every object (OnDisabled and OnDestroyed run), saves changed settings, closes the log
    /// file and resets the engine's static state (time, input, screen, application, settings, scenes,
    /// queue, log sink) so a new runtime can start.
    /// </summary>
    public void Shutdown()
    {
        if (Current != this)
        {
            return;
        }

        if (_inFrame)
        {
            throw new InvalidOperationException("Shutdown cannot be called from inside a frame.");
        }

        IsShuttingDown = true;
        try
        {
            RunDeferredDestroys();
            SceneManager.DestroyAll();
            SaveSettingsIfChanged();
        }
        finally
        {
            RoutineScheduler.Reset();
            BehaviourRegistry.Reset();
            SceneManager.Reset();
            SharedQueue.Clear();
            Settings.Reset();
            Input.Reset();
            Screen.Reset();
            Time.Reset(0.02f);
            Application.Reset();
            EngineLog.Reset();
            Physics.Physics2D.Reset();
            ResetHooks?.Invoke();
            MainThreadCheck.Reset();
            if (IsMainThread && SynchronizationContext.Current is EngineSynchronizationContext)
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }
            _mainThreadId = 0;
            Current = null;
        }
    }

    public void Dispose() => Shutdown();

    /// <summary>Resets registered by engine subsystems that keep their own static state.</summary>
    internal static event Action? ResetHooks;

    internal void DeferDestroy(object target) => _deferredDestroys.Add(target);

    private void PollBackend()
    {
        var window = Backend.Window;
        window.PollEvents();
        if (window.ShouldClose)
        {
            IsQuitRequested = true;
        }

        if (window.Width != Screen.Width || window.Height != Screen.Height)
        {
            Screen.SetSize(window.Width, window.Height);
        }

        if (window.IsFocused != _lastFocus)
        {
            _lastFocus = window.IsFocused;
            Focus(_lastFocus);
        }

        // A minimised window is the desktop's application in the background.
        if (window.IsMinimized != _lastMinimized)
        {
            _lastMinimized = window.IsMinimized;
            Pause(_lastMinimized);
        }

        Input.BeginFrame(Backend.Input.Poll());
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        var frameDelta = Time.DeltaTime;
        while (_fixedAccumulator + FixedStepEpsilon >= step)
        {
            if (steps == Options.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the whole steps that did not fit rather than spiral.
                _fixedAccumulator %= step;
                break;
            }

            _fixedAccumulator -= step;
            steps++;
            BehaviourRegistry.RunFirstFrames();
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            try
            {
                Physics.Physics2D.Step(step);
                BehaviourRegistry.FixedStep.RunFixedStep();
                Physics.Physics2D.DeliverContacts();
                RunPhase(FramePhase.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
                Time.DeltaTime = frameDelta;
            }
        }

        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
    }

    private void RunPhase(FramePhase phase)
    {
        var steps = _phases[(int)phase];
        for (var i = 0; i < steps.Length; i++)
        {
            try
            {
                steps[i]();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private void RunDeferredDestroys()
    {
        // Destroys requested by OnDestroyed callbacks are handled in the same pass.
        while (_deferredDestroys.Count > 0)
        {
            _destroying.AddRange(_deferredDestroys);
            _deferredDestroys.Clear();
            for (var i = 0; i < _destroying.Count; i++)
            {
                try
                {
                    switch (_destroying[i])
                    {
                        case SceneObject obj:
                            obj.DestroyNow();
                            break;
                        case Component component when !component.IsDestroyed && component.IsAttached:
                            component.SceneObject.DestroyComponentNow(component);
                            break;
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }

            _destroying.Clear();
        }
    }

    private static List<Behaviour> CollectLiveBehaviours()
    {
        var result = new List<Behaviour>();
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            foreach (var root in scenes[s].Roots)
            {
                result.AddRange(root.GetComponentsInChildren<Behaviour>());
            }
        }

        result.RemoveAll(static b => !b.IsActiveAndEnabled);
        return result;
    }

    private static void SaveSettingsIfChanged()
    {
        if (!Settings.IsDirty || Settings.FilePath is null)
        {
            return;
        }

        try
        {
            Settings.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Saving the settings to '{Settings.FilePath}' failed: {e.Message}");
        }
    }

    private static int PhaseIndex(FramePhase phase) =>
        (uint)phase <= (uint)FramePhase.EndOfFrame
            ? (int)phase
            : throw new ArgumentOutOfRangeException(nameof(phase), phase, "Unknown frame phase.");
}
