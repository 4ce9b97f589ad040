/*
 * Provides the runtime that the engine tests run against, and a log sink that remembers messages.
 * The constructor makes a fresh directory tree, starts the runtime on a null backend and then
 * installs the sink. Tests advance time only by calling Frames, and must dispose the engine before
 * starting another, because the runtime and the log sink are reached through static members.
 */
using Orvane.Engine.Backends;

namespace Orvane.Engine.Tests;

/// <summary>A started runtime on temporary directories; disposing shuts it down and deletes them.</summary>
internal sealed class TestEngine : IDisposable
{
    /// <summary>
    /// A persistentDirectory given by the caller replaces the one under Root and is not deleted on
    /// disposal, which lets two engines in turn share the same data.
    /// </summary>
    public TestEngine(Action<EngineOptions>? configure = null, string? persistentDirectory = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "orvane-engine-tests", Guid.NewGuid().ToString("N"));
        AssetsDirectory = Path.Combine(Root, "assets");
        PersistentDirectory = persistentDirectory ?? Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "Resources"));
        Backend = new NullBackend();
        var options = new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = PersistentDirectory,
            Backend = Backend,
            WriteLogFile = false,
        };
        // Runs after the defaults are set and before Start, so a test can replace any option, the
        // backend included. The Backend property still returns the NullBackend made above.
        configure?.Invoke(options);
        Runtime = EngineRuntime.Start(options);
        Log = new RecordingSink();
        // Set after Start, so Log holds nothing that was logged during startup.
        EngineLog.Sink = Log;
    }

    public string Root { get; }
    public string AssetsDirectory { get; }
    public string PersistentDirectory { get; }
    public NullBackend Backend { get; }
    public EngineRuntime Runtime { get; }
    public RecordingSink Log { get; }

    public void Frames(int count, float delta = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>Writes a file under assets/Resources.</summary>
    public string WriteResource(string relativePath, string content)
    {
        var path = Path.Combine(AssetsDirectory, "Resources", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        try
        {
            // Deletes only what lies under Root. A file still in use raises IOException, which is
            // ignored so that cleanup can't fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordingSink : ILogSink
{
    /// <summary>
    /// Guards Messages in Write and Has, since messages may be logged from several threads.
    /// </summary>
    private readonly object _gate = new();

    public List<(LogLevel Level, string Message)> Messages { get; } = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            Messages.Add((level, message));
        }
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            return Messages.Exists(m => m.Level == level && m.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }
}
