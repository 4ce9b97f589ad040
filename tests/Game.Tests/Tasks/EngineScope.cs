/*
 * Starts an engine for one test, steps it with a fixed frame time and collects its log lines for
 * assertions. Lines logged during start-up are not in Log, because the handler is attached after
 * Start returns.
 */
using Orvane.Engine;

namespace Orvane.Game.Tests.Tasks;

/// <summary>A headless engine on the test thread with a temporary data directory, and the log lines it wrote.</summary>
public sealed class EngineScope : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "orvane-tasks-" + Guid.NewGuid().ToString("N"));

    public EngineScope()
    {
        Runtime = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = directory, WriteLogFile = false });
        EngineLog.MessageLogged += (level, text) => Log.Add((level, text));
    }

    public EngineRuntime Runtime { get; }

    public List<(LogLevel Level, string Text)> Log { get; } = new();

    public void Frames(int count, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>
    /// The engine shuts down before its directory is deleted. An IOException, which includes a
    /// missing directory, is ignored so that clean-up cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }
}
