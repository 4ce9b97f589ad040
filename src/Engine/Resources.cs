using System.Collections.Concurrent;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// Packaged resources under "&lt;assets&gt;/Resources", loaded by name without extension
/// ("data/channel" finds "data/channel.csv"). Missing resources give null, never an empty text.
/// Names that leave the resources directory ("..", rooted paths) are refused.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, Func<ResourceFile, object?>> Loaders = new();

    static Resources()
    {
        RegisterLoader(static file => new TextAsset(file.Name, file.ReadBytes()));
    }

    /// <summary>The directory resources are read from.</summary>
    public static string RootDirectory => Path.Combine(Application.DataPath, "Resources");

    /// <summary>The text of the first file of that name, or null when there is none.</summary>
    public static string? LoadText(string name)
    {
        var path = FindFile(name);
        return path is null ? null : DecodeText(File.ReadAllBytes(path));
    }

    /// <summary>The bytes of the first file of that name, or null when there is none.</summary>
    public static byte[]? LoadBytes(string name)
    {
        var path = FindFile(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    /// <summary>True when a file of that name exists.</summary>
    public static bool Exists(string name) => FindFile(name) is not null;

    /// <summary>
    /// Loads a resource of a registered type (<see cref="TextAsset"/> is built in). Files of that
    /// name are offered to the type's loader in name order until one gives a value; null when none does.
    /// Throws <see cref="InvalidOperationException"/> for a type without loader.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!Loaders.TryGetValue(typeof(T), out var loader))
        {
            throw new InvalidOperationException($"No resource loader is registered for {typeof(T).FullName} (asked for '{name}').");
        }

        foreach (var path in FindFiles(name))
        {
            if (loader(new ResourceFile(name, path)) is T value)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>Registers (or replaces) the loader of a type; the loader returns null for files it cannot read.</summary>
    public static void RegisterLoader<T>(Func<ResourceFile, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = loader;
    }

    /// <summary>The full path of the first file of that name, or null.</summary>
    public static string? FindFile(string name)
    {
        var files = FindFiles(name);
        return files.Count == 0 ? null : files[0];
    }

    internal static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private static List<string> FindFiles(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var result = new List<string>();
        var normalized = name.Replace('\\', '/').Trim('/');
        if (normalized.Length == 0)
        {
            return result;
        }

        if (Path.IsPathRooted(name) || Array.IndexOf(normalized.Split('/'), "..") >= 0)
        {
            throw new ArgumentException($"Resource name '{name}' must be a relative name inside the packaged resources.", nameof(name));
        }

        var slash = normalized.LastIndexOf('/');
        var directory = slash < 0 ? RootDirectory : Path.Combine(RootDirectory, normalized[..slash]);
        var fileName = slash < 0 ? normalized : normalized[(slash + 1)..];
        if (!Directory.Exists(directory))
        {
            return result;
        }

        foreach (var path in Directory.EnumerateFiles(directory))
        {
            if (Path.GetFileNameWithoutExtension(path) == fileName)
            {
                result.Add(path);
            }
        }

        // A name given with its extension still finds the file.
        if (result.Count == 0)
        {
            var exact = Path.Combine(directory, fileName);
            if (File.Exists(exact))
            {
                result.Add(exact);
            }
        }

        result.Sort(StringComparer.Ordinal);
        return result;
    }
}
