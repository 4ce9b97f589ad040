/*
 * Boots an engine over a fresh temporary directory so that game code can be tested without a
 * window. The constructor writes a minimal first scene, lets the test add resources, and then
 * starts the runtime with log output captured. Tests drive it through LoadFirstScene and Frame.
 * Dispose shuts the runtime down and resets process-wide state such as Main.channel, the log level
 * and the system language, so the next test does not inherit it.
 */
using Orvane.Engine;
using Pellam;

namespace Orvane.Game.Tests.Host;

/// <summary>A headless engine on temporary assets and persistent-data directories.</summary>
public sealed class HostEngine : IDisposable
{
    public const string BootScene = "scenes/boot";
    private readonly string _root;
    private readonly bool _ownsPersistent;
    private bool _disposed;

    public HostEngine(string version = "1.0.0", Action<string>? prepareResources = null, string persistent = "",
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        _root = Directory.CreateTempSubdirectory("orvane-host-").FullName;
        ResourcesDir = Path.Combine(_root, "assets", "Resources");
        Directory.CreateDirectory(Path.Combine(ResourcesDir, "data"));
        Directory.CreateDirectory(Path.Combine(ResourcesDir, "scenes"));
        File.WriteAllText(Path.Combine(ResourcesDir, "scenes", "boot.json"), "{ \"objects\": [ { \"name\": \"camera\" } ] }");
        // Runs before the engine starts, and after the boot scene is written, so a callback may
        // replace that scene.
        prepareResources?.Invoke(ResourcesDir);
        _ownsPersistent = persistent.Length == 0;
        // A directory passed by the caller lies outside _root and outlives Dispose, which lets a
        // test boot several engines on the same stored data.
        PersistentDir = _ownsPersistent ? Path.Combine(_root, "data") : persistent;
        Log = new LogCapture();
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(_root, "assets"),
            PersistentDataDirectory = PersistentDir,
            ApplicationVersion = version,
            WriteLogFile = false,
            Platform = platform,
        });
        // Installs the capture again once Start has returned, so later messages reach it whichever
        // sink is set at that point.
        EngineLog.Sink = Log;
    }

    public static string RepoAssets
    {
        get
        {
            // Climbs from the test output directory until a parent holds the solution file;
            // passing the file system root leaves dir null and throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Orvane.sln")))
            {
                dir = dir.Parent;
            }
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Orvane.sln not found above the test output."), "assets");
        }
    }

    public string ResourcesDir { get; }

    public string PersistentDir { get; }

    public LogCapture Log { get; }

    public EngineRuntime Runtime { get; }

    public void Frame(float deltaSeconds = 1f / 60f) => Runtime.RunFrame(deltaSeconds);

    /// <summary>Registers the boot and loads the first scene, which runs it.</summary>
    public void LoadFirstScene()
    {
        Main.Register();
        SceneManager.LoadScene(BootScene);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Runtime.Shutdown();
        // Comes after Shutdown so that messages logged while stopping still land in the capture.
        Log.Dispose();
        Main.channel = null!;
        Pellam.Log.SetLevel(Pellam.Log.Level.ALL);
        Application.ResetSystemLanguage();
        try
        {
            // An IOException here leaves the temporary directory behind instead of failing a
            // finished test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
