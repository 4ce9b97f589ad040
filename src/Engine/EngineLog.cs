namespace Orvane.Engine;

/// <summary>
/// The engine log: information, warning, error and exception channels. Messages go to
/// <see cref="Sink"/> (console and log file by default) and to <see cref="MessageLogged"/>.
/// Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly DefaultLogSink DefaultSink = new();
    private static ILogSink _sink = DefaultSink;

    /// <summary>Raised after every message with its level and text (markup kept), on the logging thread.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Where messages are written; replace it in tests. Setting null restores the default.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? DefaultSink;
    }

    /// <summary>
    /// Whether the default sink shows an exception's stack trace on the console (the log file
    /// always gets it); when false the console shows the exception's first line only.
    /// </summary>
    public static bool ConsoleStackTraces
    {
        get => DefaultSink.ConsoleStackTraces;
        set => DefaultSink.ConsoleStackTraces = value;
    }

    /// <summary>The log file of the default sink, or null before the runtime opened one.</summary>
    public static string? LogFilePath => DefaultSink.FilePath;

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    /// <summary>Logs an exception with its type, message and stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, exception.ToString());
    }

    /// <summary>Writes a message on the given channel.</summary>
    public static void Write(LogLevel level, string message)
    {
        try
        {
            _sink.Write(level, message);
        }
        catch (Exception e) when (!ReferenceEquals(_sink, DefaultSink))
        {
            DefaultSink.Write(LogLevel.Error, $"The log sink {_sink.GetType().FullName} failed: {e.Message}");
            DefaultSink.Write(level, message);
        }

        MessageLogged?.Invoke(level, message);
    }

    internal static void OpenFile(string path) => DefaultSink.OpenFile(path);

    internal static void Reset()
    {
        DefaultSink.CloseFile();
        _sink = DefaultSink;
        MessageLogged = null;
    }
}
