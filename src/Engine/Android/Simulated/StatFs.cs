namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.os.StatFs": the real free and total space of the disk holding the
/// path, reported in blocks of 4096 bytes.</summary>
[AndroidClass("android.os.StatFs")]
public sealed class StatFs
{
    private const long BlockSize = 4096;
    private readonly string _path;

    public StatFs(string path)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path) && !File.Exists(path))
        {
            throw new AndroidException($"java.lang.IllegalArgumentException: Invalid path: {path}");
        }
        _path = Path.GetFullPath(path);
    }

    public long GetBlockSizeLong() => BlockSize;

    public long GetAvailableBlocksLong() => Drive().AvailableFreeSpace / BlockSize;

    public long GetFreeBlocksLong() => Drive().TotalFreeSpace / BlockSize;

    public long GetBlockCountLong() => Drive().TotalSize / BlockSize;

    public long GetAvailableBytes() => GetAvailableBlocksLong() * BlockSize;

    public long GetTotalBytes() => GetBlockCountLong() * BlockSize;

    public int GetBlockSize() => (int)BlockSize;

    /// <summary>The old 32-bit form; saturates as the device's does not, so callers see a sane count.</summary>
    public int GetAvailableBlocks() => (int)Math.Min(int.MaxValue, GetAvailableBlocksLong());

    public int GetBlockCount() => (int)Math.Min(int.MaxValue, GetBlockCountLong());

    private DriveInfo Drive()
    {
        // The drive whose mount point is the longest prefix of the path.
        var best = DriveInfo.GetDrives()
            .Where(d => IsUnder(_path, d.RootDirectory.FullName))
            .OrderByDescending(d => d.RootDirectory.FullName.Length)
            .FirstOrDefault();
        return best ?? new DriveInfo(Path.GetPathRoot(_path) ?? "/");
    }

    private static bool IsUnder(string path, string root)
    {
        if (root == "/" || path == root)
        {
            return true;
        }
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }
}
