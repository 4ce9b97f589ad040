namespace Orvane.Engine;

/// <summary>Channels of the engine log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
