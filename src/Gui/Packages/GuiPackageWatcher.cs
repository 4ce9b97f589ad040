using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>
/// Live reload: watches the directory packages are loaded from and, on the main thread, reloads a
/// package whose description, atlas or sound changed on disk (<see cref="GuiPackage.ReloadPackage"/>).
/// A package that no longer loads keeps its old contents and the error is logged.
/// </summary>
public sealed class GuiPackageWatcher : IDisposable
{
    private readonly FileWatcher _files;
    private readonly string _directory;

    private GuiPackageWatcher(string directory, TimeSpan? quiet)
    {
        _directory = Path.GetFullPath(directory);
        _files = new FileWatcher([_directory], [], Reload, quiet);
    }

    /// <summary>The running watcher, or null.</summary>
    public static GuiPackageWatcher? Active { get; private set; }

    /// <summary>
    /// Starts watching <paramref name="directory"/> (default: the packaged resources), replacing a
    /// running watcher; a change is acted on once no further change came for <paramref name="quiet"/>.
    /// </summary>
    public static GuiPackageWatcher Start(string? directory = null, TimeSpan? quiet = null)
    {
        Active?.Dispose();
        Active = new GuiPackageWatcher(directory ?? Resources.RootDirectory, quiet);
        EngineLog.Info($"Watching '{Active._directory}' for changed Gui packages.");
        return Active;
    }

    /// <summary>Stops the running watcher.</summary>
    public static void Stop() => Active?.Dispose();

    public void Dispose()
    {
        _files.Dispose();
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }

    private void Reload(IReadOnlyList<string> paths)
    {
        var changed = paths.Select(p => Path.GetRelativePath(_directory, p).Replace('\\', '/')).ToHashSet(StringComparer.Ordinal);
        foreach (var package in GuiPackage.Packages.ToArray())
        {
            if (!package.Files.Any(changed.Contains))
            {
                continue;
            }
            try
            {
                GuiPackage.ReloadPackage(package.Path);
            }
            catch (GuiPackageException e)
            {
                EngineLog.Error($"{e.Message} The package keeps what it had before.");
            }
            catch (Exception e)
            {
                EngineLog.Error($"Reloading Gui package '{package.Path}' failed: {e.Message} The package keeps what it had before.");
            }
        }
    }
}
