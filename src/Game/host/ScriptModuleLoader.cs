using System.Text;
using Orlux;
using Orvane.Engine;
using Orvane.Scripting;

namespace Pellam;

/// <summary>
/// Finds script modules over ordered search paths: downloaded files first, packaged resources
/// last. A downloaded module (under the persistent-data directory) is used only when the release
/// manifest "ABFiles.txt" in that directory lists it with a matching MD5 (see
/// <see cref="InstalledRelease"/>); otherwise a warning names the file and the search goes on
/// with the next path.
/// </summary>
public sealed class ScriptModuleLoader : IScriptModuleLoader
{
    /// <summary>Marks a search path as a location inside the packaged resources.</summary>
    public const string ResourcesVar = "$Resources/";

    /// <summary>The download manifest in the persistent-data directory.</summary>
    public const string ManifestFileName = "ABFiles.txt";

    private readonly string[] _searchPaths;
    private readonly string _persistentDataPath;
    private readonly bool _isEditor;
    private readonly InstalledRelease _release;

    public ScriptModuleLoader(string channelName)
        : this(channelName, Application.PersistentDataPath, Application.DataPath, Application.IsEditor)
    {
    }

    internal ScriptModuleLoader(string channelName, string persistentDataPath, string dataPath, bool isEditor)
    {
        _persistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        _isEditor = isEditor;
        _release = new InstalledRelease(_persistentDataPath, channelName);
        var packaged = new[] { ResourcesVar + "js", ResourcesVar + "js/libs", ResourcesVar };
        _searchPaths = isEditor
            ? new[]
            {
                Path.Combine(dataPath, "Resources"),
                Path.Combine(dataPath, "Resources/js"),
                Path.Combine(dataPath, "Resources/js/libs"),
            }.Concat(packaged).ToArray()
            : new[] { persistentDataPath, Path.Combine(persistentDataPath, channelName + "/js") }.Concat(packaged).ToArray();
    }

    /// <summary>The search paths in the order they are tried.</summary>
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    public bool FileExists(string filepath)
    {
        foreach (var searchPath in _searchPaths)
        {
            var joined = Path.Combine(searchPath, filepath);
            if (searchPath.StartsWith(ResourcesVar, StringComparison.Ordinal))
            {
                if (LoadPackaged(joined) is not null)
                {
                    return true;
                }
            }
            else if (ReadFileHit(joined) is not null)
            {
                return true;
            }
        }

        return false;
    }

    public string? ReadFile(string filepath, out string debugpath)
    {
        debugpath = string.Empty;
        foreach (var searchPath in _searchPaths)
        {
            var joined = Path.Combine(searchPath, filepath);
            if (searchPath.StartsWith(ResourcesVar, StringComparison.Ordinal))
            {
                var text = LoadPackaged(joined);
                if (text is not null)
                {
                    debugpath = filepath;
                    return text;
                }
            }
            else if (ReadFileHit(joined) is { } bytes)
            {
                debugpath = joined;
                return DecodeText(bytes);
            }
        }

        return null;
    }

    /// <summary>The resource name for a packaged lookup: ".mjs" or else ".js" cut from the end.</summary>
    internal static string ToResourceLoadPath(string filepath)
    {
        if (filepath.EndsWith(".mjs", StringComparison.Ordinal))
        {
            return filepath[..^4];
        }

        return filepath.EndsWith(".js", StringComparison.Ordinal) ? filepath[..^3] : filepath;
    }

    /// <summary>The packaged text for a joined "$Resources/" path; null also for names that leave the resources.</summary>
    private static string? LoadPackaged(string joined)
    {
        var name = ToResourceLoadPath(joined.Replace(ResourcesVar, string.Empty, StringComparison.Ordinal));
        try
        {
            return Resources.LoadText(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// True for a file that must pass the manifest check: on a device every hit outside the
    /// packaged resources counts as downloaded (one outside the persistent-data directory, reached
    /// through an absolute or ".." module path, can never be listed and is refused); in the
    /// editor, files under that directory.
    /// </summary>
    private bool IsDownloaded(string path)
        => !_isEditor
            || Path.GetFullPath(path).StartsWith(_persistentDataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The module's bytes at a joined file path: an editor file as it stands; a download only when
    /// it lies under the persistent-data directory and the release manifest lists it with the same
    /// MD5 (kept by digest or at the path itself). Null, after a warning for a file that is there
    /// but refused, otherwise.
    /// </summary>
    private byte[]? ReadFileHit(string joined)
    {
        if (!IsDownloaded(joined))
        {
            return File.Exists(joined) ? File.ReadAllBytes(joined) : null;
        }

        var full = Path.GetFullPath(joined);
        if (!full.StartsWith(_persistentDataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            if (File.Exists(full))
            {
                EngineLog.Warning($"Script module {full} is outside {_persistentDataPath}; skipped");
            }
            return null;
        }

        var relative = Path.GetRelativePath(_persistentDataPath, full).Replace(Path.DirectorySeparatorChar, '/');
        var bytes = _release.ReadVerified(relative, out var problem);
        if (bytes is not null)
        {
            return bytes;
        }
        if (problem is not null)
        {
            EngineLog.Warning($"Downloaded script module {full} refused: {problem}; skipped");
        }
        else if (File.Exists(full))
        {
            EngineLog.Warning($"Downloaded script module {full} is not listed in {ManifestFileName}; skipped");
        }
        return null;
    }

    private static string DecodeText(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
