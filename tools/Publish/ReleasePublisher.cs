/*
 * Turns a content directory into a numbered release under the server root. Publish maps release
 * names to source paths, reads the release in force through the version record, and stores the
 * contents by digest before it builds the release directory under a temporary name. The previous
 * manifest supplies the default number, the versions carried over for unchanged files and the
 * baseline for Compare. Replacing the version record must stay the last step, because ReadCurrent
 * finds a release only through it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orlux;

namespace Orvane.Tools.Publish;

/// <summary>
/// Builds a release from a content directory: copies every file once under its digest, writes
/// the release's manifest, the change report against the release in force, and last the version
/// record, so a client asking during a publish sees the old release or the whole new one.
/// </summary>
public static class ReleasePublisher
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public static ReleaseChanges Publish(PublishOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var content = Path.GetFullPath(options.ContentDirectory);
        if (!Directory.Exists(content))
        {
            throw new DirectoryNotFoundException($"Content directory {content} does not exist.");
        }
        var root = Path.GetFullPath(options.OutputDirectory);
        Directory.CreateDirectory(root);

        var sources = CollectFiles(content, options.ExtraFiles);
        if (sources.Count == 0)
        {
            throw new InvalidOperationException($"Content directory {content} holds no files to publish.");
        }
        var previous = ReadCurrent(root);
        // An explicit number wins. Otherwise adding 1 to a missing previous version gives null,
        // which falls through to 1, while a previous version of 7 gives 8.
        var resVersion = options.ResVersion ?? (previous?.Version + 1 ?? 1);
        if (previous is not null && resVersion <= previous.Version)
        {
            throw new InvalidOperationException($"Release {resVersion} is not newer than release {previous.Version} in force.");
        }
        var releaseDir = Path.Combine(root, ReleaseLayout.ReleasesFolder, resVersion.ToString(CultureInfo.InvariantCulture));
        // The check above knows only the release in force; a directory with a higher number can
        // exist on disk without the record naming it.
        if (Directory.Exists(releaseDir))
        {
            throw new InvalidOperationException($"Release {resVersion} already exists at {releaseDir}; releases are never overwritten.");
        }

        var manifest = new ABResInfo(resVersion.ToString(CultureInfo.InvariantCulture) + "|" + DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), false);
        Directory.CreateDirectory(Path.Combine(root, ReleaseLayout.FilesFolder));
        foreach (var (name, source) in sources)
        {
            var (md5, size) = Digest(source);
            // An entry counts as unchanged only when both name and digest match, and it then keeps
            // the version it already had. Publishing release 5, a file last changed in release 3
            // stays at 3, while a new or edited one gets 5.
            var unchanged = previous?.dicFileInfo.TryGetValue(name, out var before) == true && before.MD5 == md5 ? before : null;
            manifest.dicFileInfo.Add(name, new ABResFile
            {
                File = name,
                MD5 = md5,
                Size = size,
                isStreaming = false,
                Version = unchanged?.Version ?? resVersion,
            });
            var stored = Path.Combine(root, ReleaseLayout.FilePath(md5));
            // Names with equal contents share one stored file, as do releases, so a digest already
            // present needs no copy.
            if (!File.Exists(stored))
            {
                // The copy goes to a temporary name first. If it were interrupted under the digest
                // itself, the File.Exists check would accept the incomplete file on the next run.
                // Overwriting clears the way past a leftover temporary file.
                var temp = stored + ".tmp";
                File.Copy(source, temp, overwrite: true);
                File.Move(temp, stored);
            }
        }

        var changes = Compare(manifest, previous);
        // The release's directory appears whole or not at all: a failed publish can be run again.
        var partial = Path.Combine(root, ReleaseLayout.ReleasesFolder, "." + resVersion.ToString(CultureInfo.InvariantCulture) + ".partial");
        // Leftovers of a stopped run must go, or a signature from a signed attempt could end up in
        // a release published without a key.
        if (Directory.Exists(partial))
        {
            Directory.Delete(partial, recursive: true);
        }
        Directory.CreateDirectory(partial);
        WriteReplacing(Path.Combine(partial, ReleaseLayout.ReportFile), changes.ToReport());
        var manifestText = InstalledRelease.ToText(manifest);
        // The signature covers the very string written as the manifest below, so the text must not
        // be rebuilt or altered between the two.
        if (options.SigningKeyPem is { } key)
        {
            WriteReplacing(Path.Combine(partial, AppSetting.ABFiles + ReleaseSignature.Suffix), ReleaseSignature.Sign(Encoding.UTF8.GetBytes(manifestText), key));
        }
        WriteReplacing(Path.Combine(partial, AppSetting.ABFiles), manifestText);
        Directory.Move(partial, releaseDir);
        var record = new VersionInfo
        {
            Platform = options.Platform,
            AppVersion = options.AppVersion,
            ResVersion = resVersion,
            IsForcedUpdate = options.IsForcedUpdate,
            IsAPPDownLoad = false,
            ApkState = 0,
            ResURL = options.ResURL,
            AppDownloadURL = options.AppDownloadURL,
            ServState = options.ServState,
        };
        WriteReplacing(Path.Combine(root, ReleaseLayout.VersionRecord), JsonSerializer.Serialize(record, s_json));
        return changes;
    }

    /// <summary>The manifest of the release the version record under <paramref name="root"/> points at, or null.</summary>
    public static ABResInfo? ReadCurrent(string root)
    {
        var recordPath = Path.Combine(root, ReleaseLayout.VersionRecord);
        // No record means nothing has been published yet, and numbering starts at 1. A record
        // whose manifest is missing throws instead, since returning null would restart the
        // numbering and report all files as added.
        if (!File.Exists(recordPath))
        {
            return null;
        }
        var record = JsonSerializer.Deserialize<VersionInfo>(File.ReadAllText(recordPath))
            ?? throw new InvalidDataException($"{recordPath} holds no version record.");
        var manifestPath = Path.Combine(root, ReleaseLayout.ManifestPath(record.ResVersion));
        return File.Exists(manifestPath)
            ? new ABResInfo(File.ReadAllText(manifestPath), false)
            : throw new InvalidDataException($"{recordPath} names release {record.ResVersion}, but {manifestPath} is missing.");
    }

    /// <summary>
    /// Sizes are summed per name from the new manifest. With a (10 bytes, unchanged), b (20,
    /// changed) and c (5, new), the total is 35 and the download 25; removed files add to neither.
    /// </summary>
    internal static ReleaseChanges Compare(ABResInfo next, ABResInfo? previous)
    {
        var before = previous?.dicFileInfo ?? new Dictionary<string, ABResFile>();
        var added = new List<string>();
        var changed = new List<string>();
        ulong total = 0, download = 0;
        foreach (var entry in next.dicFileInfo.Values.OrderBy(e => e.File, StringComparer.Ordinal))
        {
            total += entry.Size;
            if (!before.TryGetValue(entry.File, out var old))
            {
                added.Add(entry.File);
                download += entry.Size;
            }
            else if (old.MD5 != entry.MD5)
            {
                changed.Add(entry.File);
                download += entry.Size;
            }
        }
        var removed = before.Keys.Where(k => !next.dicFileInfo.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        return new ReleaseChanges(next.Version, previous?.Version, added, changed, removed, next.dicFileInfo.Count, total, download);
    }

    private static SortedDictionary<string, string> CollectFiles(string content, IReadOnlyDictionary<string, string> extras)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            // Names use forward slashes on every platform, so the same content gives the same
            // manifest names.
            var name = Path.GetRelativePath(content, path).Replace(Path.DirectorySeparatorChar, '/');
            // Skips a file if any part of its path starts with a dot, such as ".git/config" or
            // "js/.cache/a". Extra files do not pass through this filter.
            if (name.Split('/').Any(part => part.StartsWith('.')))
            {
                continue;
            }
            files[CheckName(name)] = path;
        }
        // Extras come second, so they replace a content file of the same name. Relative paths are
        // resolved against the working directory, not the content directory.
        foreach (var (name, path) in extras)
        {
            files[CheckName(name)] = File.Exists(path) ? Path.GetFullPath(path) : throw new FileNotFoundException($"File {path} for \"{name}\" does not exist.", path);
        }
        return files;
    }

    // A manifest line holds the name between bars; a client joins it under its own directory.
    private static string CheckName(string name)
    {
        // An empty part catches "a//b" and "a/", and ".." would climb out of the directory the
        // name is joined to. Dots inside a part, as in "a..b", are allowed.
        if (name.Length == 0 || name.IndexOfAny(['|', '\n', '\r', '\\']) >= 0 || name.StartsWith('/')
            || name.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"\"{name}\" cannot be a release file name.");
        }
        return name;
    }

    private static (string Md5, ulong Size) Digest(string path)
    {
        using var stream = File.OpenRead(path);
        var hash = MD5.HashData(stream);
        // The lowercase hex form is both the stored file's name and the value compared with ==
        // against earlier manifests, so its case must not change.
        return (Convert.ToHexStringLower(hash), (ulong)stream.Length);
    }

    private static void WriteReplacing(string path, string text) => Orvane.Engine.AtomicFile.WriteAllText(path, text);
}
