/*
 * Starts the engine without real output for one test, steps it by a constant frame time and
 * captures its log. Each instance works in its own temporary directory, which Dispose removes
 * after the runtime has shut down.
 */
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Tweening.Tests;

/// <summary>A headless engine on temporary directories, stepped at 60 frames per second.</summary>
internal sealed class TweenEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _root;

    public TweenEngine()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvane-tweening-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Resources"));
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(_root, "assets"),
            PersistentDataDirectory = Path.Combine(_root, "data"),
            Backend = new NullBackend(),
            WriteLogFile = false,
        });
        // Set after the start, so Log holds what is written from here on, not start-up messages.
        EngineLog.Sink = Log;
    }

    public EngineRuntime Runtime { get; }

    public RecordingSink Log { get; } = new();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        // Deletion comes after the shutdown, when the engine is done with the directory; an
        // IOException only leaves temporary files behind and must not fail a test.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordingSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Messages { get; } = new();

    public void Write(LogLevel level, string message) => Messages.Add((level, message));
}
