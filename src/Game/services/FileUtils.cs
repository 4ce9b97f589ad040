using System.IO.Compression;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Rendering;

namespace Pellam;

/// <summary>File and storage operations on the persistent storage for the host and the scripts.</summary>
public static class FileUtils
{
    /// <summary>The Android API level ("SDK_INT" of "android.os.Build$VERSION").</summary>
    public static int AndroidAPILevel
    {
        get
        {
            using var version = new AndroidClass("android.os.Build$VERSION");
            return version.GetStatic<int>("SDK_INT");
        }
    }

    /// <summary>Free bytes of the storage holding the persistent-data directory, from "android.os.StatFs".</summary>
    public static long FreeSpace
    {
        get
        {
            using var statFs = new AndroidObject("android.os.StatFs", Application.PersistentDataPath);
            if (AndroidAPILevel > 17)
                return statFs.Call<long>("getBlockSizeLong") * statFs.Call<long>("getAvailableBlocksLong");
            return (long)statFs.Call<int>("getBlockSize") * statFs.Call<int>("getAvailableBlocks");
        }
    }

    /// <summary>
    /// Full paths of the files under <paramref name="dirPath"/> in the order the file system lists
    /// them; a subdirectory's own list is inserted where it appears when <paramref name="recursion"/>
    /// is true. A file is taken when <paramref name="searchSuffix"/> is "*" or its path ends with it
    /// (case-sensitive). Empty when the directory does not exist.
    /// </summary>
    public static List<string> FileList(string dirPath, bool recursion, string searchSuffix)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        ArgumentNullException.ThrowIfNull(searchSuffix);
        var files = new List<string>();
        if (Directory.Exists(dirPath))
            CollectFiles(dirPath, recursion, searchSuffix, files);
        return files;
    }

    private static void CollectFiles(string dirPath, bool recursion, string searchSuffix, List<string> files)
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(dirPath))
        {
            if (Directory.Exists(entry))
            {
                if (recursion)
                    CollectFiles(entry, recursion, searchSuffix, files);
            }
            else if (searchSuffix == "*" || entry.EndsWith(searchSuffix, StringComparison.Ordinal))
            {
                files.Add(Path.GetFullPath(entry));
            }
        }
    }

    /// <summary>Deletes the directory with its whole content when it exists.</summary>
    public static void DeleteDirectoryIfExists(string dirPath)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        if (Directory.Exists(dirPath))
            Directory.Delete(dirPath, recursive: true);
    }

    /// <summary>
    /// Makes <paramref name="dstPath"/> an exact copy of <paramref name="srcPath"/>: whatever was in
    /// it before is gone. Refuses a missing source (before anything is deleted) and a destination
    /// that is the source, lies inside it or holds it.
    /// </summary>
    public static void CopyAndReplaceDirectory(string srcPath, string dstPath)
    {
        ArgumentNullException.ThrowIfNull(srcPath);
        ArgumentNullException.ThrowIfNull(dstPath);
        if (!Directory.Exists(srcPath))
            throw new DirectoryNotFoundException("Directory not found: " + srcPath);
        CheckNotInside(srcPath, dstPath);
        CheckNotHolding(dstPath, srcPath);
        DeleteDirectoryIfExists(dstPath);
        CopyTree(srcPath, dstPath);
    }

    /// <summary>
    /// Merges the files of <paramref name="filesDir"/> into <paramref name="dstPath"/>, replacing
    /// files of the same name and keeping those only the destination has. A missing source only
    /// logs "Directory not found: " and the path. Refuses a destination that is the source or lies
    /// inside it.
    /// </summary>
    public static void CopyFiles(string filesDir, string dstPath)
    {
        ArgumentNullException.ThrowIfNull(filesDir);
        ArgumentNullException.ThrowIfNull(dstPath);
        if (!Directory.Exists(filesDir))
        {
            EngineLog.Error("Directory not found: " + filesDir);
            return;
        }
        CheckNotInside(filesDir, dstPath);
        CopyTree(filesDir, dstPath);
    }

    private static void CopyTree(string srcPath, string dstPath)
    {
        Directory.CreateDirectory(dstPath);
        foreach (string file in Directory.GetFiles(srcPath))
            File.Copy(file, Path.Combine(dstPath, Path.GetFileName(file)), overwrite: true);
        foreach (string dir in Directory.GetDirectories(srcPath))
            CopyTree(dir, Path.Combine(dstPath, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Moves a file or a directory to <paramref name="destPath"/>, first deleting what is there.
    /// Does nothing when <paramref name="srcPath"/> does not exist or both name the same place;
    /// refuses to move a directory into itself or onto a directory that holds it.
    /// </summary>
    public static void Move(string srcPath, string destPath)
    {
        ArgumentNullException.ThrowIfNull(srcPath);
        ArgumentNullException.ThrowIfNull(destPath);
        if (SamePath(srcPath, destPath))
            return;
        if (File.Exists(srcPath))
        {
            DeleteFileIfExists(destPath);
            File.Move(srcPath, destPath);
        }
        else if (Directory.Exists(srcPath))
        {
            CheckNotInside(srcPath, destPath);
            CheckNotHolding(destPath, srcPath);
            DeleteDirectoryIfExists(destPath);
            DeleteFileIfExists(destPath);
            Directory.Move(srcPath, destPath);
        }
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFileIfExists(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        if (File.Exists(filePath))
            File.Delete(filePath);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="dirPath"/> joined with
    /// <paramref name="fileName"/>, replacing an existing file. The bytes go to a temporary file
    /// that is then renamed over the target, so a failed write leaves the old file (or none), never
    /// half a file. The directory must exist. Refuses missing bytes and an empty directory or file name.
    /// </summary>
    public static void SaveFile(byte[] bytes, string dirPath, string fileName)
    {
        if (bytes == null)
            throw new ArgumentNullException(nameof(bytes));
        if (string.IsNullOrEmpty(dirPath))
            throw new ArgumentNullException(nameof(dirPath));
        if (string.IsNullOrEmpty(fileName))
            throw new ArgumentNullException(nameof(fileName));

        if (!Directory.Exists(dirPath))
            throw new DirectoryNotFoundException("Directory not found: " + dirPath);
        AtomicFile.WriteAllBytes(Path.Combine(dirPath, fileName), bytes);
    }

    /// <summary>Encodes <paramref name="texture"/> as PNG and saves it with <see cref="SaveFile"/>. Refuses a missing argument.</summary>
    public static void SavePNG(Texture2D texture, string dirPath, string fileName)
    {
        if (texture == null)
            throw new ArgumentNullException(nameof(texture));
        if (string.IsNullOrEmpty(dirPath))
            throw new ArgumentNullException(nameof(dirPath));
        if (string.IsNullOrEmpty(fileName))
            throw new ArgumentNullException(nameof(fileName));
        SaveFile(texture.EncodeToPng(), dirPath, fileName);
    }

    /// <summary>
    /// Writes an archive at <paramref name="workDir"/> joined with <paramref name="destFileName"/>
    /// holding every file under <paramref name="workDir"/>/<paramref name="source"/>, recursively, with
    /// paths relative to that directory. An empty <paramref name="destFileName"/> becomes the last
    /// component of <paramref name="source"/> plus ".zip". An existing archive is replaced. Refuses a
    /// missing source directory, naming it.
    /// </summary>
    public static void ZipDirectory(string workDir, string source, string destFileName)
    {
        ArgumentNullException.ThrowIfNull(workDir);
        ArgumentNullException.ThrowIfNull(source);
        string sourceDir = Path.Combine(workDir, source);
        if (!Directory.Exists(sourceDir))
            throw new DirectoryNotFoundException("Directory not found: " + sourceDir);
        if (string.IsNullOrEmpty(destFileName))
            destFileName = Path.GetFileName(source.TrimEnd('/', '\\')) + ".zip";

        string archivePath = Path.GetFullPath(Path.Combine(workDir, destFileName));
        string sourceFull = Path.GetFullPath(sourceDir);
        // Listed before writing, so an archive placed inside the source never includes itself.
        string[] files = Directory.GetFiles(sourceFull, "*", SearchOption.AllDirectories);
        AtomicFile.Write(archivePath, stream =>
        {
            using var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            foreach (string file in files)
            {
                string entryName = Path.GetRelativePath(sourceFull, file).Replace(Path.DirectorySeparatorChar, '/');
                archive.CreateEntryFromFile(file, entryName, CompressionLevel.Optimal);
            }
        });
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    private static void CheckNotInside(string srcPath, string dstPath)
    {
        string src = Path.TrimEndingDirectorySeparator(Path.GetFullPath(srcPath)) + Path.DirectorySeparatorChar;
        string dst = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dstPath)) + Path.DirectorySeparatorChar;
        if (dst.StartsWith(src, StringComparison.Ordinal))
            throw new IOException("Cannot copy or move directory " + srcPath + " into itself (" + dstPath + ").");
    }

    // The destination is deleted first; one that holds the source would take the source with it.
    private static void CheckNotHolding(string dstPath, string srcPath)
    {
        string dst = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dstPath)) + Path.DirectorySeparatorChar;
        string src = Path.TrimEndingDirectorySeparator(Path.GetFullPath(srcPath)) + Path.DirectorySeparatorChar;
        if (src.StartsWith(dst, StringComparison.Ordinal))
            throw new IOException("Cannot replace directory " + dstPath + " with " + srcPath + ", which lies inside it.");
    }
}
