using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib;

namespace Orvane.Desktop;

/// <summary>
/// The composition root: picks the backend, starts the engine, loads the first scene and runs
/// frames on real time (or, headless with a frame count, as fast as they go with a fixed delta)
/// until the window closes, the game quits or the frame count is reached.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The first scene, a packaged resource.</summary>
    public const string FirstScene = "scenes/main";

    /// <summary>The scene of <c>--canvas</c>: widgets, layouts and a clip on an overlay canvas.</summary>
    public const string CanvasGalleryScene = "scenes/canvas_gallery";

    /// <summary>The font drawn when no other is given, relative to the assets.</summary>
    public const string DefaultFont = "fonts/NotoSansCJKsc-Subset.ttf";

    private readonly DesktopOptions _options;
    private readonly string _assets;
    private readonly string? _data;
    // What the window backend reports before the engine's log file is open; written to the log once it is.
    private readonly List<string> _earlyNotes = [];
    private bool _logOpen;

    /// <summary>Called on the main thread once the game is set up, before the first frame.</summary>
    internal Action<EngineRuntime>? Started { get; init; }

    internal DesktopHost(DesktopOptions options, string assetsDirectory, string? dataDirectory = null)
    {
        _options = options;
        _assets = assetsDirectory;
        _data = dataDirectory ?? options.DataDirectory;
    }

    internal int Run()
    {
        // The scene's Config gives way to the command line.
        if (_options.Debug)
            Pellam.Config.Overrides.IsDebug = true;
        if (_options.DebugPort is { } port)
            Pellam.Config.Overrides.DebugPort = port;
        Pellam.BootReport.Reset();
        EngineLog.ConsoleStackTraces = _options.Debug;
        IPlatformBackend backend = _options.Headless ? new NullBackend() : OpenWindow();
        try
        {
            EngineRuntime runtime = EngineRuntime.Start(new EngineOptions
            {
                AssetsDirectory = _assets,
                PersistentDataDirectory = _data,
                Backend = backend,
                ApplicationVersion = BuildInfo.Version,
                ApplicationIdentifier = BuildInfo.Identifier,
            });
            int frames = 0;
            try
            {
                _logOpen = true;
                foreach (string note in _earlyNotes)
                    EngineLog.Warning(note);
                EngineLog.Info($"Orvane {Application.Version}: assets {_assets}, data {Application.PersistentDataPath}, " +
                    (_options.Headless ? "headless" : $"window {backend.Window.Width}x{backend.Window.Height}") +
                    (_options.Debug ? $", debug (port {_options.DebugPort?.ToString() ?? "default"})" : ""));
                Pellam.Config.Overrides.IsDebug = _options.Debug ? true : null;
                Pellam.Config.Overrides.DebugPort = _options.DebugPort;
                ApplyDeveloperOptions();
                Orlux.UpdateSettings.ServerOverride = _options.UpdateServer;
                Orlux.UpdateSettings.Unattended = _options.AcceptUpdate;
                Orvane.Skeletal.SkeletonAsset.RegisterDecoder();
                Pellam.EquipConfigAsset.RegisterDecoder();
                var root = Orvane.Gui.GuiRoot.Attach(runtime);
                if (_options.Watch)
                    Orvane.Gui.Packages.GuiPackageWatcher.Start();
                if (_options.Gallery)
                {
                    WidgetGallery.Show(root);
                }
                else if (_options.Looks)
                {
                    LooksGallery.Show(root);
                }
                else if (_options.Canvas)
                {
                    SceneManager.LoadScene(CanvasGalleryScene);
                }
                else
                {
                    Pellam.Main.Register();
                    try
                    {
                        SceneManager.LoadScene(FirstScene);
                    }
                    catch (Exception e) when (e is not OptionsException)
                    {
                        Pellam.BootReport.Fail($"loading the first scene '{FirstScene}' from {Path.Combine(_assets, "Resources")}", e);
                    }
                    var hotFix = new SceneObject("HotFix");
                    SceneObject.KeepAcrossSceneLoad(hotFix);
                    hotFix.AddComponent<Pellam.HotFixHost>();
                }
                Started?.Invoke(runtime);
                frames = RunFrames(runtime);
            }
            catch (Exception e) when (e is not OptionsException)
            {
                // The whole exception goes to the log file; the console gets its first line.
                Pellam.BootReport.Fail(frames == 0 ? "starting the game" : $"frame {frames + 1}", e);
            }
            try
            {
                if (_options.ScreenshotPath is { } shot)
                {
                    backend.Renderer.Screenshot(shot);
                    EngineLog.Info($"Screenshot of the last frame: {Path.GetFullPath(shot)}");
                }
                EngineLog.Info($"Ran {frames} frames.");
                if (Pellam.BootReport.Failure is { } failure)
                {
                    FailureLine = $"{failure.TrimEnd('.')}. The log is at {EngineLog.LogFilePath ?? "(no log file)"}.";
                    return 1;
                }
                return 0;
            }
            finally
            {
                Pellam.DeveloperOptions.Reset();
                Orvane.Gui.GuiRoot.Instance?.Detach();
                runtime.Shutdown();
            }
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }

    private void ApplyDeveloperOptions()
    {
        Pellam.DeveloperOptions.Seed = _options.Seed;
        Pellam.DeveloperOptions.OpenView = _options.OpenView;
        Pellam.DeveloperOptions.Watch = _options.Watch;
        if (_options.Seed is { } seed)
            EngineRandom.SetSeed(seed);
    }
    /// <summary>Settings-store key of the window's multisampling (0 or 4).</summary>
    public const string MultisamplingKey = "msaa";

    /// <summary>After a run that returned 1: the line that says what failed and where the log is.</summary>
    internal string? FailureLine { get; private set; }

    private void Note(string message)
    {
        if (_logOpen)
            EngineLog.Warning(message);
        else
            _earlyNotes.Add(message);
    }

    private RaylibBackend OpenWindow() => new(new RaylibBackendOptions
    {
        Log = Note,
        FontPath = Path.Combine(_assets, DefaultFont),
        FallbackFontPaths = RaylibBackendOptions.DefaultFallbackFonts(_assets),
        KeepLastFrame = _options.ScreenshotPath != null,
        Verbose = _options.Debug,
        Multisampling = ChooseMultisampling(),
        Width = _options.WindowSize?.Width ?? RaylibWindow.DefaultWidth,
        Height = _options.WindowSize?.Height ?? RaylibWindow.DefaultHeight,
    });

    // The command line, then the settings store, then off under a virtual screen (software
    // rasterisation, where it costs most of a frame) and 4x on a real display.
    private int ChooseMultisampling()
    {
        if (_options.Multisampling is { } asked)
            return asked;
        string store = Path.Combine(Path.GetFullPath(_options.DataDirectory ?? EnginePaths.DefaultPersistentDataDirectory()), Settings.FileName);
        if (Settings.PeekInt(store, MultisamplingKey) is { } stored and (0 or 4))
            return stored;
        return VirtualScreen.Serves(Environment.GetEnvironmentVariable("DISPLAY")) ? 0 : 4;
    }

    private int RunFrames(EngineRuntime runtime)
    {
        int? limit = _options.Frames;
        bool unpaced = _options.Headless && limit != null;
        var pacer = new FramePacer();
        FrameStats? stats = _options.Stats ? new FrameStats(limit) : null;
        var window = runtime.Backend as RaylibBackend;
        if (window != null)
            pacer.WhileWaiting = window.PumpInput;
        int frames = 0;
        while (!runtime.IsQuitRequested && (limit == null || frames < limit))
        {
            int rate = Application.TargetFrameRate;
            pacer.TargetFrameRate = rate;
            float delta = unpaced ? 1f / (rate > 0 ? rate : 60) : pacer.NextFrame();
            stats?.BeginFrame();
            runtime.RunFrame(delta);
            stats?.EndFrame(window?.WindowRenderer.DrawCallsLastFrame ?? 0);
            frames++;
            if (Pellam.BootReport.Failure is { } failure)
            {
                // Nobody sees a headless run: it ends at once. A window shows the failure until closed.
                if (_options.Headless)
                    break;
                if (Orvane.Gui.GuiRoot.Instance is { } root)
                    BootErrorScreen.Show(root, failure, EngineLog.LogFilePath);
            }
            // Known once the module has started and reported its views.
            if (Pellam.DeveloperOptions.OpenViewError is { } unknownView)
                throw new OptionsException(unknownView);
        }
        if (stats != null)
            EngineLog.Info(stats.Summary());
        return frames;
    }
}
