using Orvane.Engine.Backends;

namespace Orvane.Engine;

/// <summary>Settings for <see cref="EngineRuntime.Start"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The assets directory holding "Resources" and "PackagedData"; defaults to "assets" beside the executable.</summary>
    public string? AssetsDirectory { get; set; }

    /// <summary>Where settings, logs and downloads live; defaults to $XDG_DATA_HOME/Orvane or ~/.local/share/Orvane.</summary>
    public string? PersistentDataDirectory { get; set; }

    /// <summary>The platform backend; defaults to a <see cref="NullBackend"/>.</summary>
    public IPlatformBackend? Backend { get; set; }

    /// <summary>The fixed step in seconds (default 0.02).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of fixed steps in one frame, so a slow frame cannot start a spiral; the rest of the time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Application version as major.minor[.build[.revision]] (default "1.0.0").</summary>
    public string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>Application identifier (default "com.tarnwell.orvane").</summary>
    public string ApplicationIdentifier { get; set; } = "com.tarnwell.orvane";

    /// <summary>Frames per second the frame clock aims at; -1 leaves it to the backend.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The platform the application reports (default <see cref="RuntimePlatform.Desktop"/>).</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Whether to write the engine log to "logs/orvane.log" under the persistent-data directory (default true).</summary>
    public bool WriteLogFile { get; set; } = true;
}
