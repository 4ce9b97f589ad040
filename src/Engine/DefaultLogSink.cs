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
            if (toOut ? _ansiOut : _ansiError)
            {
                var prefix = level switch
                {
                    LogLevel.Warning => "\u001b[33m",
                    LogLevel.Error or LogLevel.Exception => "\u001b[31m",
                    _ => string.Empty,
                };
                console.WriteLine(prefix.Length == 0 ? LogMarkup.ToAnsi(message) : prefix + LogMarkup.ToAnsi(message) + "\u001b[0m");
            }
            else
            {
                console.WriteLine(LogMarkup.Strip(message));
            }

            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {LogMarkup.Strip(message)}"));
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

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Exception => "EXCEPTION",
        _ => level.ToString(),
    };
}
