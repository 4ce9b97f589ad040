using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orvane.Engine;

/// <summary>
/// Watches a directory tree for files that are written, created or renamed, and hands them to the
/// main thread once they have settled (no further change for <see cref="SettleTime"/>), so an
/// editor's several writes of one save are seen as one change. Paths are relative to the watched
/// directory, with '/' separators.
/// </summary>
public sealed class FileChangeWatcher : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<string> _raw = new();
    private readonly Dictionary<string, long> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _settled = [];
    private readonly Func<long> _clock;

    /// <summary>Starts watching <paramref name="directory"/> and everything below it.</summary>
    public FileChangeWatcher(string directory, Func<long>? clockMilliseconds = null)
    {
        if (!System.IO.Directory.Exists(directory))
        {
            throw new DirectoryNotFoundException($"Cannot watch '{directory}': no such directory.");
        }
        Directory = Path.GetFullPath(directory);
        var watch = Stopwatch.StartNew();
        _clock = clockMilliseconds ?? (() => watch.ElapsedMilliseconds);
        _watcher = new FileSystemWatcher(Directory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnCreated;
        _watcher.Renamed += (_, e) => Queue(e.FullPath);
        _watcher.Error += (_, e) => EngineLog.Warning($"Watching '{Directory}': {e.GetException().Message}");
        _watcher.EnableRaisingEvents = true;
    }

    public string Directory { get; }

    /// <summary>How long a file must stay unchanged before it is reported.</summary>
    public TimeSpan SettleTime { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>Notes a change by hand (for files written by the process itself).</summary>
    public void Queue(string fullPath) => _raw.Enqueue(fullPath);

    /// <summary>The files that changed and have settled since the last call, each once; call on the main thread.</summary>
    public IReadOnlyList<string> TakeSettled()
    {
        var now = _clock();
        while (_raw.TryDequeue(out var full))
        {
            var relative = Path.GetRelativePath(Directory, full).Replace('\\', '/');
            if (!relative.StartsWith("..", StringComparison.Ordinal))
            {
                _pending[relative] = now;
            }
        }
        _settled.Clear();
        if (_pending.Count == 0)
        {
            return _settled;
        }
        var settle = (long)SettleTime.TotalMilliseconds;
        foreach (var (path, changed) in _pending)
        {
            if (now - changed >= settle)
            {
                _settled.Add(path);
            }
        }
        foreach (var path in _settled)
        {
            _pending.Remove(path);
        }
        return _settled;
    }

    public void Dispose() => _watcher.Dispose();

    private void OnChanged(object sender, FileSystemEventArgs e) => Queue(e.FullPath);

    // Files written into a new directory before its watch is in place are looked up.
    private void OnCreated(object sender, FileSystemEventArgs e)
    {
        try
        {
            if (System.IO.Directory.Exists(e.FullPath))
            {
                foreach (var file in System.IO.Directory.EnumerateFiles(e.FullPath, "*", SearchOption.AllDirectories))
                {
                    Queue(file);
                }

                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }

        Queue(e.FullPath);
    }
}
