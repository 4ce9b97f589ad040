using System.Text.Json;

namespace Orvane.Engine.Assets;

/// <summary>
/// Maps addresses to files and asset types. Read from <c>&lt;assets&gt;/catalog.json</c>:
/// <c>{ "entries": [ { "address": "ui/logo", "file": "Content/ui/logo.png", "type": "Texture2D" } ] }</c>.
/// Files are relative to the assets directory and must stay inside it.
/// </summary>
public sealed class AssetCatalog
{
    /// <summary>The catalog's file name inside the assets directory.</summary>
    public const string FileName = "catalog.json";

    private readonly Dictionary<string, AssetCatalogEntry> _entries;

    private AssetCatalog(string rootDirectory, Dictionary<string, AssetCatalogEntry> entries)
    {
        RootDirectory = Path.GetFullPath(rootDirectory);
        _entries = entries;
    }

    /// <summary>The directory catalog files are relative to.</summary>
    public string RootDirectory { get; }

    public IReadOnlyCollection<AssetCatalogEntry> Entries => _entries.Values;

    /// <summary>A catalog without entries; every address is unknown.</summary>
    public static AssetCatalog Empty(string rootDirectory) => new(rootDirectory, new Dictionary<string, AssetCatalogEntry>(StringComparer.Ordinal));

    /// <summary>Reads <c>catalog.json</c> from the assets directory.</summary>
    /// <exception cref="FileNotFoundException">The directory has no catalog.</exception>
    /// <exception cref="InvalidDataException">Malformed catalog; the message names the entry.</exception>
    public static AssetCatalog Load(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, FileName);
        if (!System.IO.File.Exists(path))
        {
            throw new FileNotFoundException($"Asset catalog not found: {path}", path);
        }
        return Parse(System.IO.File.ReadAllText(path), assetsDirectory, path);
    }

    /// <summary>Reads a catalog's JSON text.</summary>
    /// <exception cref="InvalidDataException">Malformed catalog; the message names the entry.</exception>
    public static AssetCatalog Parse(string json, string rootDirectory, string sourceName = FileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        var entries = new Dictionary<string, AssetCatalogEntry>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{sourceName}: the top level must be an object with an \"entries\" array, found {document.RootElement.ValueKind}.");
            }
            if (!document.RootElement.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{sourceName}: no \"entries\" array.");
            }
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var address = Text(item, "address", sourceName, index);
                var entry = new AssetCatalogEntry(address, Text(item, "file", sourceName, index), Text(item, "type", sourceName, index));
                if (!entries.TryAdd(address, entry))
                {
                    throw new InvalidDataException($"{sourceName}: address '{address}' is listed twice (entry {index}).");
                }
                index++;
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName} is not valid JSON: {e.Message}", e);
        }
        return new AssetCatalog(rootDirectory, entries);
    }

    /// <summary>The entry for an address, if the catalog has one.</summary>
    public bool TryGetEntry(string address, out AssetCatalogEntry entry)
        => _entries.TryGetValue(address ?? throw new ArgumentNullException(nameof(address)), out entry!);

    /// <summary>The full path of an entry's file (or of a file next to it when
    /// <paramref name="relativeToEntry"/> is given).</summary>
    /// <exception cref="InvalidDataException">The path leads outside the assets directory.</exception>
    public string ResolvePath(AssetCatalogEntry entry, string? relativeToEntry = null)
    {
        var file = relativeToEntry is null ? entry.File : Path.Combine(Path.GetDirectoryName(entry.File) ?? string.Empty, relativeToEntry);
        var full = Path.GetFullPath(Path.Combine(RootDirectory, file));
        var root = RootDirectory.EndsWith(Path.DirectorySeparatorChar) ? RootDirectory : RootDirectory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Asset '{entry.Address}' points outside the assets directory: {file}");
        }
        return full;
    }

    private static string Text(JsonElement item, string name, string source, int index)
        => item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException(item.ValueKind == JsonValueKind.Object
                ? $"{source}: entry {index} has no \"{name}\" text."
                : $"{source}: entry {index} must be an object, found {item.ValueKind}.");
}
