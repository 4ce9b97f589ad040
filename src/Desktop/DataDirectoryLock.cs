using System.Globalization;

namespace Orvane.Desktop;

/// <summary>
/// Keeps one client per persistent-data directory: the lock file "orvane.lock" in it is held
/// open and locked for the run, and "orvane.pid" beside it names the owner (a locked file cannot
/// be read by others). The operating system lets go of the lock when the process ends, so files
/// left by a crash do not block the next run.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "orvane.lock";
    public const string OwnerFileName = "orvane.pid";

    private readonly FileStream _stream;
    private readonly string _ownerPath;

    private DataDirectoryLock(FileStream stream, string path, string ownerPath)
    {
        _stream = stream;
        Path = path;
        _ownerPath = ownerPath;
    }

    public string Path { get; }

    /// <summary>Takes the lock of <paramref name="directory"/> (creating the directory).</summary>
    /// <exception cref="DataDirectoryInUseException">Another live process holds it; the message names the directory and that process.</exception>
    public static DataDirectoryLock Acquire(string directory)
    {
        Directory.CreateDirectory(directory);
        string path = System.IO.Path.Combine(directory, FileName);
        string ownerPath = System.IO.Path.Combine(directory, OwnerFileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            string owner = ReadOwner(ownerPath) is { } pid ? $" (pid {pid})" : "";
            throw new DataDirectoryInUseException($"The data directory {directory} is in use by another Orvane process{owner}");
        }
        File.WriteAllText(ownerPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        return new DataDirectoryLock(stream, path, ownerPath);
    }

    /// <summary>Releases the lock and removes both files.</summary>
    public void Dispose()
    {
        try
        {
            File.Delete(_ownerPath);
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, they are stale: the lock went with the handle.
        }
        _stream.Dispose();
    }

    private static int? ReadOwner(string path)
    {
        try
        {
            return int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
