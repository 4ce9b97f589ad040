using System.Globalization;
using System.Text;
using Orvane.Engine;
using Pellam;

namespace Orlux;

/// <summary>
/// The downloaded release in force on this device. The manifest "ABFiles.txt" in the
/// persistent-data directory lists every downloaded file by its path relative to that directory
/// (the channel's files under "channel/...") with its MD5 and size. The files themselves are kept
/// by digest under the channel directory, so a new release never overwrites a file the current
/// one uses, and switching releases is a single rename of the manifest. A file is only ever
/// handed out when its bytes match the manifest.
/// </summary>
public sealed class InstalledRelease
{
    /// <summary>Folder of the channel directory that keeps downloaded files by digest.</summary>
    public const string ObjectsFolder = ".objects";

    /// <summary>Folder of the channel directory that holds downloads in progress.</summary>
    public const string StagingFolder = ".staging";

    /// <summary>The release of the running build's channel in the engine's persistent-data directory.</summary>
    public InstalledRelease()
        : this(Application.PersistentDataPath, CurrentChannelName())
    {
    }

    public InstalledRelease(string persistentDataPath, string channelName)
    {
        ArgumentNullException.ThrowIfNull(persistentDataPath);
        PersistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        ChannelName = channelName ?? string.Empty;
        ChannelDirectory = ChannelName.Length == 0 ? PersistentDataPath : Path.Combine(PersistentDataPath, ChannelName);
    }

    public string PersistentDataPath { get; }

    public string ChannelName { get; }

    /// <summary>The channel's download directory (the persistent-data directory joined with the channel name).</summary>
    public string ChannelDirectory { get; }

    public string ManifestPath => Path.Combine(PersistentDataPath, AppSetting.ABFiles);

    public string ObjectsDirectory => Path.Combine(ChannelDirectory, ObjectsFolder);

    public string StagingDirectory => Path.Combine(ChannelDirectory, StagingFolder);

    /// <summary>The manifest key of a release file ("js/bundle.mjs" becomes "channel/js/bundle.mjs").</summary>
    public string KeyOf(string releaseFile) => ChannelName.Length == 0 ? releaseFile : ChannelName + "/" + releaseFile;

    /// <summary>The release file name of a manifest key of this channel, or null for a key outside it.</summary>
    public string? ReleaseFileOf(string key)
    {
        if (ChannelName.Length == 0)
        {
            return key;
        }
        var prefix = ChannelName + "/";
        return key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : null;
    }

    /// <summary>Where the file with this digest is kept.</summary>
    public string ObjectPath(string md5) => Path.Combine(ObjectsDirectory, NormaliseDigest(md5));

    /// <summary>The manifest in force, or null when there is none or it cannot be read (a warning names the file).</summary>
    public ABResInfo? ReadManifest()
    {
        var path = ManifestPath;
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return new ABResInfo(File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal), false);
        }
        catch (Exception error) when (error is FormatException or OverflowException or ArgumentException or IOException)
        {
            EngineLog.Warning($"Download manifest {path} is unreadable ({error.Message}); no downloaded file is trusted");
            return null;
        }
    }

    /// <summary>
    /// The bytes of a downloaded file, by its path relative to the persistent-data directory, when
    /// the manifest lists it and the bytes match its MD5: the copy kept by digest first, else a
    /// file at the path itself. Null when the manifest does not list it (<paramref name="problem"/>
    /// null) or when it is listed but missing or different (<paramref name="problem"/> says why).
    /// </summary>
    public byte[]? ReadVerified(string relativePath, out string? problem) => ReadVerified(ReadManifest(), relativePath, out problem);

    /// <inheritdoc cref="ReadVerified(string, out string?)"/>
    public byte[]? ReadVerified(ABResInfo? manifest, string relativePath, out string? problem)
    {
        problem = null;
        var key = relativePath.Replace('\\', '/');
        if (manifest is null || !manifest.dicFileInfo.TryGetValue(key, out var entry))
        {
            return null;
        }
        var digest = entry.MD5?.Trim() ?? string.Empty;
        var inPlace = Path.GetFullPath(Path.Combine(PersistentDataPath, key));
        if (!inPlace.StartsWith(PersistentDataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"{key} in {AppSetting.ABFiles} points outside {PersistentDataPath}";
            return null;
        }
        foreach (var candidate in new[] { IsDigest(digest) ? ObjectPath(digest) : null, inPlace })
        {
            if (candidate is null || !File.Exists(candidate))
            {
                continue;
            }
            var bytes = File.ReadAllBytes(candidate);
            if (string.Equals(MD5Utils.MD5ByteFile(bytes), digest, StringComparison.OrdinalIgnoreCase))
            {
                return bytes;
            }
            problem = $"{candidate} does not match its MD5 in {AppSetting.ABFiles} ({digest})";
        }
        // A channel directory that is gone was dropped on purpose (the boot does so after an
        // application update): its files are no longer part of any release, and nothing is wrong.
        if (problem is null && ChannelName.Length > 0 && !Directory.Exists(ChannelDirectory) && ReleaseFileOf(key) is not null)
        {
            return null;
        }
        problem ??= $"{key} is listed in {AppSetting.ABFiles} but its file is missing";
        return null;
    }

    /// <summary>
    /// The verified bytes of a file of this channel's release ("HotFix.dll", "fui/Basic.json"), or
    /// null when the release does not have it; a listed file that fails the check is refused with
    /// a warning.
    /// </summary>
    public byte[]? ReadReleaseFile(string releaseFile)
    {
        var bytes = ReadVerified(KeyOf(releaseFile), out var problem);
        if (problem is not null)
        {
            EngineLog.Warning($"Downloaded file refused: {problem}; the packaged copy is used");
        }
        return bytes;
    }

    /// <summary>True when every file the manifest lists is kept by digest with the listed size.</summary>
    public bool IsComplete(ABResInfo manifest)
    {
        foreach (var entry in manifest.dicFileInfo.Values)
        {
            if (!IsDigest(entry.MD5))
            {
                return false;
            }
            var path = ObjectPath(entry.MD5);
            if (!File.Exists(path) || (ulong)new FileInfo(path).Length != entry.Size)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Puts <paramref name="manifest"/> in force: written beside the manifest and renamed over it,
    /// so a reader (or a crash) sees either the whole old manifest or the whole new one.
    /// </summary>
    public void WriteManifest(ABResInfo manifest) => AtomicFile.WriteAllText(ManifestPath, ToText(manifest));

    /// <summary>Deletes the kept files that <paramref name="manifest"/> does not list; returns how many went.</summary>
    public int RemoveUnlisted(ABResInfo manifest)
    {
        if (!Directory.Exists(ObjectsDirectory))
        {
            return 0;
        }
        var keep = new HashSet<string>(manifest.dicFileInfo.Values.Where(e => IsDigest(e.MD5)).Select(e => NormaliseDigest(e.MD5)), StringComparer.Ordinal);
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(ObjectsDirectory))
        {
            if (!keep.Contains(Path.GetFileName(file)))
            {
                File.Delete(file);
                removed++;
            }
        }
        return removed;
    }

    /// <summary>The manifest text: the header "Version|VersionData", then one line per file in name order.</summary>
    public static string ToText(ABResInfo manifest)
    {
        var text = new StringBuilder();
        text.Append(manifest.Version.ToString(CultureInfo.InvariantCulture)).Append('|').Append(manifest.VersionData).Append('\n');
        foreach (var entry in manifest.dicFileInfo.Values.OrderBy(e => e.File, StringComparer.Ordinal))
        {
            text.Append(entry.GetFileString()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>True for 32 hexadecimal digits.</summary>
    public static bool IsDigest(string? md5) => md5 is { Length: 32 } && md5.All(Uri.IsHexDigit);

    private static string NormaliseDigest(string md5)
    {
        var digest = (md5 ?? string.Empty).Trim().ToLowerInvariant();
        return IsDigest(digest) ? digest : throw new ArgumentException($"\"{md5}\" is not an MD5 digest.", nameof(md5));
    }

    private static string CurrentChannelName() => Main.channel?.name ?? GameChannel.currentChannelName;
}
