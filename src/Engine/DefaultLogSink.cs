using System.Globalization;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// Writes log messages to the console (markup as ANSI colour on a terminal, stripped when the
/// output is redirected) and, once a file is opened, to that file with a time stamp and level.
/// </summary>
public sealed class DefaultLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly bool _ansiOut;
    private readonly bool _ansiError;
    private StreamWriter? _file;

    /// <summary>Colours each console stream only when it is a terminal (and neither NO_COLOR nor TERM=dumb says otherwise).</summary>
    public DefaultLogSink()
        : this(ansiOut: ColoursWanted && !Console.IsOutputRedirected, ansiError: ColoursWanted && !Console.IsErrorRedirected)
    {
    }

    public DefaultLogSink(bool useAnsi)
        : this(useAnsi, useAnsi)
    {
    }

    /// <summary>Chooses colour or plain text separately for standard output (information) and standard error (the rest).</summary>
    public DefaultLogSink(bool ansiOut, bool ansiError)
    {
        _ansiOut = ansiOut;
        _ansiError = ansiError;
    }

    private static bool ColoursWanted =>
        Environment.GetEnvironmentVariable("NO_COLOR") is null && Environment.GetEnvironmentVariable("TERM") != "dumb";

    /// <summary>Shows exceptions on the console with their stack traces; when false, with their first line only.</summary>
    public bool ConsoleStackTraces { get; set; } = true;

    /// <summary>The log file in use, or null when writing to the console only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Starts writing to <paramref name="path"/>; an existing file from the previous run is kept
    /// beside it with the suffix ".prev". Failures are reported on the console, not thrown.
    /// </summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path))
                {
                    File.Move(path, path + ".prev", overwrite: true);
                }

                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot open the log file '{path}': {e.Message}");
            }
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            CloseFileLocked();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var toOut = level == LogLevel.Info;
            var console = toOut ? Console.Out : Console.Error;
            var shown = level == LogLevel.Exception && !ConsoleStackTraces ? FirstLine(message) : message;
            if (toOut ? _ansiOut : _ansiError)
            {
                var prefix = level switch
                {
                    LogLevel.Warning => "\u001b[33m",
                    LogLevel.Error or LogLevel.Exception => "\u001b[31m",
                    _ => string.Empty,
                };
                console.WriteLine(prefix.Length == 0 ? LogMarkup.ToAnsi(shown) : prefix + LogMarkup.ToAnsi(shown) + "\u001b[0m");
            }
            else
            {
                console.WriteLine(LogMarkup.Strip(shown));
            }

            if (_file is not null)
            {
                try
                {
                    var text = LogMarkup.Strip(message);
                    // A message that carries its own time stamp keeps it as the line's one stamp.
                    _file.WriteLine(HasStamp(text)
                        ? string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(1, StampLength)} {LevelName(level)} {text.AsSpan(StampLength + 4)}")
                        : string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {text}"));
                }
                catch (IOException e)
                {
                    Console.Error.WriteLine($"Cannot write the log file '{FilePath}': {e.Message}");
                    CloseFileLocked();
                }
            }
        }
    }

    public void Dispose() => CloseFile();

    private void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    // "yyyy-MM-dd HH:mm:ss.fff", written by the game's log in brackets and followed by ": ".
    private const int StampLength = 23;

    private static bool HasStamp(string text)
    {
        if (text.Length < StampLength + 4 || text[0] != '[' || text[StampLength + 1] != ']' || text[StampLength + 2] != ':' || text[StampLength + 3] != ' ')
        {
            return false;
        }
        for (var i = 1; i <= StampLength; i++)
        {
            var c = text[i];
            var expected = i switch { 5 or 8 => '-', 11 => ' ', 14 or 17 => ':', 20 => '.', _ => '0' };
            if (expected == '0' ? !char.IsAsciiDigit(c) : c != expected)
            {
                return false;
            }
        }
        return true;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Exception => "EXCEPTION",
        _ => level.ToString(),
    };
}
