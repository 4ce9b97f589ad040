using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>
/// Live reload: watches the directory packages are loaded from and, in the Gui frame, reloads a
/// package whose description, atlas or sound changed on disk (<see cref="GuiPackage.ReloadPackage"/>).
/// A package that no longer loads keeps its old contents and the error is logged.
/// </summary>
public sealed class GuiPackageWatcher : IDisposable
{
    private readonly FileChangeWatcher _files;

    private GuiPackageWatcher(string directory) => _files = new FileChangeWatcher(directory);

    /// <summary>The running watcher, or null.</summary>
    public static GuiPackageWatcher? Active { get; private set; }

    /// <summary>How long a file must stay unchanged before it is reloaded.</summary>
    public TimeSpan SettleTime
    {
        get => _files.SettleTime;
        set => _files.SettleTime = value;
    }

    /// <summary>Starts watching <paramref name="directory"/> (default: the packaged resources), replacing a running watcher.</summary>
    public static GuiPackageWatcher Start(string? directory = null)
    {
        Active?.Dispose();
        Active = new GuiPackageWatcher(directory ?? Resources.RootDirectory);
        EngineLog.Info($"Watching '{Active._files.Directory}' for changed Gui packages.");
        return Active;
    }

    /// <summary>Stops the running watcher.</summary>
    public static void Stop() => Active?.Dispose();

    /// <summary>Reloads the packages whose files settled since the last poll; called by the root every Gui frame.</summary>
    public void Poll()
    {
        var changed = _files.TakeSettled();
        if (changed.Count == 0)
        {
            return;
        }
        foreach (var package in GuiPackage.Packages.ToArray())
        {
            if (!package.Files.Any(f => changed.Contains(f, StringComparer.Ordinal)))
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

    public void Dispose()
    {
        _files.Dispose();
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }
    }
}
