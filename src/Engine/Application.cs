using System.Text.RegularExpressions;

namespace Orvane.Engine;

/// <summary>Facts about the running application and its directories. Set from <see cref="EngineOptions"/> at start.</summary>
public static partial class Application
{
    private static string _version = "1.0.0";

    /// <summary>Version as major.minor[.build[.revision]].</summary>
    public static string Version
    {
        get => _version;
        internal set => _version = IsValidVersion(value)
            ? value
            : throw new ArgumentException($"Application version '{value}' is not of the form major.minor[.build[.revision]].", nameof(value));
    }

    /// <summary>The application identifier (package name).</summary>
    public static string Identifier { get; internal set; } = "com.tarnwell.orvane";

    public static RuntimePlatform Platform { get; internal set; } = RuntimePlatform.Desktop;

    public static bool IsEditor => Platform == RuntimePlatform.Editor;

    /// <summary>Frames per second the frame clock aims at; -1 means the backend's default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the game keeps running while the window has no focus.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>0 = no vertical sync, 1 = every vertical blank, 2 = every second one.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>True while the application is paused (see <see cref="EngineRuntime.Pause"/>).</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>True while the application has the focus.</summary>
    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Writable directory that survives restarts (settings, logs, downloads).</summary>
    public static string PersistentDataPath { get; internal set; } = EnginePaths.DefaultPersistentDataDirectory();

    /// <summary>The read-only assets directory.</summary>
    public static string DataPath { get; internal set; } = EnginePaths.DefaultAssetsDirectory();

    /// <summary>The folder of packaged read-only data files inside the assets directory.</summary>
    public const string PackagedDataFolder = "PackagedData";

    /// <summary>"PackagedData" inside the assets directory: packaged files read as they are, not as resources.</summary>
    public static string PackagedDataPath => Path.Combine(DataPath, PackagedDataFolder);

    /// <summary>"cache" inside the persistent-data directory.</summary>
    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");

    /// <summary>Asks the run to end after the current frame.</summary>
    public static void Quit() => EngineRuntime.Current?.Quit();

    /// <summary>True for versions of the form major.minor[.build[.revision]] with decimal parts.</summary>
    public static bool IsValidVersion(string? version) => version is not null && VersionPattern().IsMatch(version);

    internal static void Reset()
    {
        _version = "1.0.0";
        Identifier = "com.tarnwell.orvane";
        Platform = RuntimePlatform.Desktop;
        TargetFrameRate = 60;
        RunInBackground = false;
        VSyncCount = 0;
        IsPaused = false;
        IsFocused = true;
        PersistentDataPath = EnginePaths.DefaultPersistentDataDirectory();
        DataPath = EnginePaths.DefaultAssetsDirectory();
        ResetSystemLanguage();
    }

    [GeneratedRegex(@"^\d+\.\d+(\.\d+){0,2}$")]
    private static partial Regex VersionPattern();
}
