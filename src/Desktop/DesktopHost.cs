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

    /// <summary>The font drawn when no other is given, relative to the assets.</summary>
    public const string DefaultFont = "fonts/NotoSansCJKsc-Subset.ttf";

    private readonly DesktopOptions _options;
    private readonly string _assets;

    /// <summary>Called on the main thread once the game is set up, before the first frame.</summary>
    internal Action<EngineRuntime>? Started { get; init; }

    internal DesktopHost(DesktopOptions options, string assetsDirectory)
    {
        _options = options;
        _assets = assetsDirectory;
    }

    internal int Run()
    {
        // The scene's Config gives way to the command line.
        if (_options.Debug)
            Pellam.Config.Overrides.IsDebug = true;
        if (_options.DebugPort is { } port)
            Pellam.Config.Overrides.DebugPort = port;
        IPlatformBackend backend = _options.Headless ? new NullBackend() : OpenWindow();
        try
        {
            EngineRuntime runtime = EngineRuntime.Start(new EngineOptions
            {
                AssetsDirectory = _assets,
                PersistentDataDirectory = _options.DataDirectory,
                Backend = backend,
                ApplicationVersion = BuildInfo.Version,
                ApplicationIdentifier = BuildInfo.Identifier,
            });
            try
            {
                EngineLog.Info($"Orvane {Application.Version}: assets {_assets}, data {Application.PersistentDataPath}, " +
                    (_options.Headless ? "headless" : $"window {backend.Window.Width}x{backend.Window.Height}") +
                    (_options.Debug ? $", debug (port {_options.DebugPort?.ToString() ?? "default"})" : ""));
                Pellam.Config.Overrides.IsDebug = _options.Debug ? true : null;
                Pellam.Config.Overrides.DebugPort = _options.DebugPort;
                ApplyDeveloperOptions();
                Orvane.Skeletal.SkeletonAsset.RegisterDecoder();
                Pellam.EquipConfigAsset.RegisterDecoder();
                Orvane.Gui.GuiRoot.Attach(runtime);
                if (_options.Watch)
                    Orvane.Gui.Packages.GuiPackageWatcher.Start();
                Pellam.Main.Register();
                SceneManager.LoadScene(FirstScene);
                var hotFix = new SceneObject("HotFix");
                SceneObject.KeepAcrossSceneLoad(hotFix);
                hotFix.AddComponent<HotFixDriver>();
                Started?.Invoke(runtime);
                int frames = RunFrames(runtime);
                if (_options.ScreenshotPath is { } shot)
                {
                    backend.Renderer.Screenshot(shot);
                    Console.WriteLine($"Screenshot of the last frame: {Path.GetFullPath(shot)}");
                }
                Console.WriteLine($"Ran {frames} frames.");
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
        if (_options.Seed is { } seed)
            EngineRandom.SetSeed(seed);
    }

    private RaylibBackend OpenWindow() => new(new RaylibBackendOptions
    {
        FontPath = Path.Combine(_assets, DefaultFont),
        FallbackFontPaths = RaylibBackendOptions.DefaultFallbackFonts(_assets),
        KeepLastFrame = _options.ScreenshotPath != null,
        Verbose = _options.Debug,
        Width = _options.WindowSize?.Width ?? RaylibWindow.DefaultWidth,
        Height = _options.WindowSize?.Height ?? RaylibWindow.DefaultHeight,
    });

    private int RunFrames(EngineRuntime runtime)
    {
        int? limit = _options.Frames;
        bool unpaced = _options.Headless && limit != null;
        var pacer = new FramePacer();
        if (runtime.Backend is RaylibBackend window)
            pacer.WhileWaiting = window.PumpInput;
        int frames = 0;
        while (!runtime.IsQuitRequested && (limit == null || frames < limit))
        {
            int rate = Application.TargetFrameRate;
            pacer.TargetFrameRate = rate;
            float delta = unpaced ? 1f / (rate > 0 ? rate : 60) : pacer.NextFrame();
            runtime.RunFrame(delta);
            frames++;
            // Known once the module has started and reported its views.
            if (Pellam.DeveloperOptions.OpenViewError is { } unknownView)
                throw new OptionsException(unknownView);
        }
        return frames;
    }
}
