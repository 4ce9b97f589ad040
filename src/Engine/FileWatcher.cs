namespace Orvane.Engine;

/// <summary>
/// Watches directory trees for created, changed, renamed and deleted files with the given
/// extensions and reports them, gathered over a short quiet time, on the engine's main thread.
/// A directory that does not exist yet is watched through its nearest existing parent, so files
/// downloaded into it later are seen too. Used by the developer option that reloads content as
/// it is edited.
/// </summary>
public sealed class FileWatcher : IDisposable
{
    private readonly List<FileSystemWatcher> _watchers = [];
    private readonly string[] _roots;
    private readonly string[] _extensions;
    private readonly Action<IReadOnlyList<string>> _changed;
    private readonly TimeSpan _quiet;
    private readonly Lock _gate = new();
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private Timer? _timer;
    private bool _disposed;

    /// <param name="directories">The trees to watch.</param>
    /// <param name="extensions">File endings to report, such as ".mjs"; none reports every file.</param>
    /// <param name="changed">Gets the changed files' full paths, on the main thread.</param>
    /// <param name="quiet">How long no further change must come before a report (default 100 ms).</param>
    public FileWatcher(IEnumerable<string> directories, IEnumerable<string> extensions, Action<IReadOnlyList<string>> changed, TimeSpan? quiet = null)
    {
        ArgumentNullException.ThrowIfNull(changed);
        _roots = directories.Select(d => Path.TrimEndingDirectorySeparator(Path.GetFullPath(d))).Distinct().ToArray();
        _extensions = extensions.ToArray();
        _changed = changed;
        _quiet = quiet ?? TimeSpan.FromMilliseconds(100);
        foreach (var watched in _roots.Select(NearestExisting).Where(d => d is not null).Distinct())
        {
            var watcher = new FileSystemWatcher(watched!)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
            };
            watcher.Changed += (_, e) => Note(e.FullPath);
            watcher.Created += (_, e) => NoteCreated(e.FullPath);
            watcher.Deleted += (_, e) => Note(e.FullPath);
            watcher.Renamed += (_, e) =>
            {
                Note(e.OldFullPath);
                Note(e.FullPath);
            };
            watcher.Error += (_, e) => EngineLog.Warning($"File watcher on {watched}: {e.GetException().Message}");
            watcher.EnableRaisingEvents = true;
            _watchers.Add(watcher);
        }
    }

    /// <summary>The directory trees being watched.</summary>
    public IReadOnlyList<string> Roots => _roots;

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
        }

        foreach (var watcher in _watchers)
        {
            watcher.Dispose();
        }
    }

    private static string? NearestExisting(string directory)
    {
        for (var current = directory; !string.IsNullOrEmpty(current); current = Path.GetDirectoryName(current))
        {
            if (Directory.Exists(current))
            {
                return current;
            }
        }

        return null;
    }

    // A new directory's files may be written before its watch is in place: they are looked up.
    private void NoteCreated(string path)
    {
        Note(path);
        try
        {
            if (Directory.Exists(path))
            {
                foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
                {
                    Note(file);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Note(string path)
    {
        if (!_roots.Any(root => path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            || (_extensions.Length > 0 && !_extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase))))
        {
            return;
        }

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _pending.Add(path);
            _timer ??= new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
            _timer.Change(_quiet, Timeout.InfiniteTimeSpan);
        }
    }

    private void Flush()
    {
        string[] paths;
        lock (_gate)
        {
            if (_disposed || _pending.Count == 0)
            {
                return;
            }

            paths = [.. _pending];
            _pending.Clear();
        }

        EngineRuntime.Post(() =>
        {
            if (!_disposed)
            {
                _changed(paths);
            }
        });
    }
}
