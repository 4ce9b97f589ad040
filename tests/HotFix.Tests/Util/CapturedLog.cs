/*
 * Replaces the engine's log sink with itself until disposed and gathers the messages under a lock.
 */
using Orvane.Engine;

namespace Orvane.HotFix.Tests.Util;

/// <summary>Collects engine log messages for the duration of a test.</summary>
public sealed class CapturedLog : ILogSink, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old sink; nested
    /// captures must be disposed in reverse order.
    /// </summary>
    private readonly ILogSink _previous = EngineLog.Sink;
    private readonly List<(LogLevel Level, string Text)> _entries = [];

    public CapturedLog() => EngineLog.Sink = this;

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (_entries) { return _entries.ToArray(); } }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add((level, message));
        }
    }

    public void Dispose() => EngineLog.Sink = _previous;
}
