using Orvane.Engine;
using Orvane.Engine.Assets;

namespace Orvane.Gui.Packages;

public sealed partial class GuiPackage
{
    /// <summary>Raised after <see cref="ReloadPackage"/> swapped a package: the old one (released) and the new one.</summary>
    public static event Action<GuiPackage, GuiPackage>? PackageReloaded;

    /// <summary>The loader the package's files came through.</summary>
    internal GuiResourceLoader Loader { get; private set; } = LoadFromResources;

    /// <summary>
    /// Reads the package added under <paramref name="path"/> again through the same loader and puts
    /// the new one in its place, then raises <see cref="PackageReloaded"/>. A file that no longer
    /// parses throws <see cref="GuiPackageException"/> and leaves the old package in place.
    /// </summary>
    public static GuiPackage ReloadPackage(string path)
    {
        var old = GetByPath(path) ?? throw new ArgumentException($"No Gui package was added under '{path}'.", nameof(path));
        var loader = old.Loader;
        var fresh = Parse(path, ReadDescription(path, loader), loader);
        fresh.Loader = loader;
        if (s_packages.Exists(p => !ReferenceEquals(p, old) && p.Id == fresh.Id))
        {
            fresh.ReleaseFiles();
            throw new GuiPackageException($"Gui package '{path}': the id '{fresh.Id}' is already used by '{GetById(fresh.Id)!.Path}'.");
        }
        s_packages[s_packages.IndexOf(old)] = fresh;
        old.ReleaseFiles();
        GuiFontManager.UnregisterAll(f => old._items.Exists(i => ReferenceEquals(i.Font, f)));
        foreach (var item in fresh._items)
        {
            if (item.Font is { } font)
            {
                GuiFontManager.RegisterFont(font, item.Url);
            }
        }
        EngineLog.Info($"Gui package '{path}' reloaded.");
        PackageReloaded?.Invoke(old, fresh);
        return fresh;
    }

    /// <summary>The files (relative to the loader's root, with extension) the package was read from.</summary>
    public IEnumerable<string> Files
    {
        get
        {
            yield return Path + ".json";
            var directory = System.IO.Path.GetDirectoryName(Path)?.Replace('\\', '/');
            foreach (var item in _items)
            {
                if (item.Description.TryGetProperty("file", out var file) && file.ValueKind == System.Text.Json.JsonValueKind.String)
                {
                    yield return string.IsNullOrEmpty(directory) ? file.GetString()! : directory + "/" + file.GetString();
                }
            }
        }
    }

    private static string ReadDescription(string path, GuiResourceLoader loader) => loader(path, ".json", typeof(TextAsset), out _) switch
    {
        TextAsset asset => asset.Text,
        string s => s,
        null => throw new GuiPackageException($"Gui package '{path}': the file '{path}.json' was not found."),
        var other => throw new GuiPackageException($"Gui package '{path}': the loader gave a {other.GetType().Name} for '{path}.json', not a text."),
    };
}
