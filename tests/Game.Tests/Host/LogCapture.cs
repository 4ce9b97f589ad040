/*
 * Takes over the process-wide engine sink on construction and keeps messages in memory until
 * disposed.
 */
using Orvane.Engine;

namespace Orvane.Game.Tests.Host;

/// <summary>Collects engine log messages instead of writing them to the console.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    /// <summary>
    /// These aliases let tests compare levels without importing the engine namespace.
    /// </summary>
    public const LogLevel Info = LogLevel.Info;
    public const LogLevel Warning = LogLevel.Warning;
    public const LogLevel Error = LogLevel.Error;

    private readonly List<(LogLevel Level, string Text)> _entries = [];
    private readonly ILogSink _previous;

    public LogCapture()
    {
        _previous = EngineLog.Sink;
        EngineLog.Sink = this;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        // Returns a copy made under the lock, so callers can enumerate it while other threads keep
        // logging.
        get { lock (_entries) { return _entries.ToArray(); } }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add((level, message));
        }
    }

    public void Dispose()
    {
        // A sink installed later by someone else is left in place.
        if (ReferenceEquals(EngineLog.Sink, this))
        {
            EngineLog.Sink = _previous;
        }
    }
}
