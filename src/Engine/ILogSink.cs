namespace Orvane.Engine;

/// <summary>Receives every engine log message; may be called from any thread.</summary>
public interface ILogSink
{
    /// <summary>Writes one message; <paramref name="message"/> may contain colour markup.</summary>
    void Write(LogLevel level, string message);
}
