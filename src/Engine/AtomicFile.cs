using System.Text;

namespace Orvane.Engine;

/// <summary>
/// Writes files so that a crash, a kill or a full disk never leaves a torn one: the content goes to
/// "&lt;file&gt;.tmp" in the same directory, is flushed to the disk, and only then renamed over the file.
/// Readers see the old content or the new, never a part. Writers of one file in this process take turns.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file a write goes through; a leftover one is from an interrupted write.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> Gates = new(StringComparer.Ordinal);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>; creates its directory.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (GateFor(path))
        {
            var temp = Prepare(path);
            var stream = OpenTemp(temp);
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                TryDelete(temp);
                throw;
            }

            Commit(temp, path);
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8.GetBytes(text));
    }

    /// <summary>
    /// Writes the content produced by <paramref name="write"/> into a fresh stream; the file is replaced
    /// only when it returns. When it throws, the old file stays and the exception passes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, beforeCommit: null);

    /// <summary>As <see cref="Write(string, Action{Stream})"/>; <paramref name="beforeCommit"/> runs between the flush and the rename.</summary>
    internal static void Write(string path, Action<Stream> write, Action<string>? beforeCommit)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        lock (GateFor(path))
        {
            var temp = Prepare(path);
            // Opened before the try: a temporary this call could not open is not its own to delete.
            var stream = OpenTemp(temp);
            try
            {
                using (stream)
                {
                    write(stream);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                TryDelete(temp);
                throw;
            }

            beforeCommit?.Invoke(temp);
            Commit(temp, path);
        }
    }

    // Writers of one file in this process take turns (the last one wins); another process writing
    // the same file at the same moment is refused by the exclusive temporary file.
    private static object GateFor(string path) => Gates.GetOrAdd(Path.GetFullPath(path), static _ => new object());

    private static void Commit(string temp, string path)
    {
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // For example the target is a directory: the new content has nowhere to go.
            TryDelete(temp);
            throw;
        }
    }

    private static string Prepare(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        return TempPathFor(path);
    }

    private static FileStream OpenTemp(string temp) => new(temp, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write failed already; a leftover temporary file is overwritten by the next write.
        }
    }
}
