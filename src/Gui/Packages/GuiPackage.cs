using System.Text.Json;
using Orvane.Engine;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Packages;

/// <summary>
/// A loaded package: its id (8 characters), name and items, registered under the path it was
/// added from. The package file is JSON (see docs/gui-packages.md): "id", "name" and "items";
/// atlas textures and sounds are files beside it, loaded through a <see cref="GuiResourceLoader"/>.
/// </summary>
public sealed partial class GuiPackage
{
    /// <summary>The start of item urls: "ui://" + package id + item id.</summary>
    public const string UrlPrefix = "ui://";

    /// <summary>The length of a package id.</summary>
    public const int IdLength = 8;

    private static readonly List<GuiPackage> s_packages = [];

    private readonly Dictionary<string, GuiPackageItem> _itemsById = new(StringComparer.Ordinal);
    private readonly List<GuiPackageItem> _items = [];

    private GuiPackage(string path, string id, string name)
    {
        Path = path;
        Id = id;
        Name = name;
    }

    /// <summary>Called with each texture of a package removed whose loader chose <see cref="GuiDestroyMode.Custom"/>.</summary>
    public static Action<Texture>? CustomDestroyTexture { get; set; }

    /// <summary>Called with each sound of a package removed whose loader chose <see cref="GuiDestroyMode.Custom"/>.</summary>
    public static Action<AudioClip>? CustomDestroySound { get; set; }

    /// <summary>The packages added, in order.</summary>
    public static IReadOnlyList<GuiPackage> Packages => s_packages;

    /// <summary>The path it was added from ("fui/Basic").</summary>
    public string Path { get; }

    public string Id { get; }

    public string Name { get; }

    public IReadOnlyList<GuiPackageItem> Items => _items;

    /// <summary>
    /// Loads and registers the package at <paramref name="path"/> (its JSON file is path + ".json"),
    /// with <paramref name="loader"/> for its files (null: the packaged resources). A path already
    /// added returns the package registered. A bad file throws <see cref="GuiPackageException"/>
    /// naming the package and item; nothing is registered then.
    /// </summary>
    public static GuiPackage AddPackage(string path, GuiResourceLoader? loader = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (GetByPath(path) is { } existing)
        {
            return existing;
        }
        loader ??= LoadFromResources;
        var package = Parse(path, ReadDescription(path, loader), loader);
        package.Loader = loader;
        if (s_packages.Exists(p => p.Id == package.Id))
        {
            package.ReleaseFiles();
            throw new GuiPackageException($"Gui package '{path}': the id '{package.Id}' is already used by '{GetById(package.Id)!.Path}'.");
        }
        s_packages.Add(package);
        return package;
    }

    /// <summary>The package added under <paramref name="path"/>, or null.</summary>
    public static GuiPackage? GetByPath(string path) => s_packages.Find(p => p.Path == path);

    /// <summary>The package of that name (or added under that path), or null.</summary>
    public static GuiPackage? GetByName(string name) => s_packages.Find(p => p.Name == name) ?? GetByPath(name);

    public static GuiPackage? GetById(string id) => s_packages.Find(p => p.Id == id);

    /// <summary>Removes a package (by path, name or id) and lets go of its textures and sounds; false when none matches.</summary>
    public static bool RemovePackage(string pathNameOrId)
    {
        var package = GetByPath(pathNameOrId) ?? GetByName(pathNameOrId) ?? GetById(pathNameOrId);
        if (package is null)
        {
            return false;
        }
        s_packages.Remove(package);
        package.ReleaseFiles();
        GuiFontManager.UnregisterAll(f => package._items.Exists(i => ReferenceEquals(i.Font, f)));
        return true;
    }

    public static void RemoveAllPackages()
    {
        foreach (var package in s_packages.ToArray())
        {
            RemovePackage(package.Path);
        }
    }

    /// <summary>The item a "ui://" url names, or null (also for a malformed url).</summary>
    public static GuiPackageItem? GetItemByUrl(string url)
    {
        if (url is null || !url.StartsWith(UrlPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = url.AsSpan(UrlPrefix.Length);
        var slash = rest.IndexOf('/');
        if (slash > 0)
        {
            return GetByName(rest[..slash].ToString())?.GetItemByName(rest[(slash + 1)..].ToString());
        }
        if (rest.Length <= IdLength)
        {
            return null;
        }
        return GetById(rest[..IdLength].ToString())?.GetItem(rest[IdLength..].ToString());
    }

    /// <summary>Creates the object of a "ui://" url; refuses a url no loaded package has.</summary>
    public static GuiObject CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url) ?? throw new ArgumentException($"No loaded Gui package has the item '{url}'.", nameof(url));
        return item.Package.CreateObject(item);
    }

    /// <summary>Creates a component of a package by names; refuses unknown names.</summary>
    public static GuiObject CreateObject(string packageName, string itemName)
    {
        var package = GetByName(packageName) ?? throw new ArgumentException($"No Gui package named '{packageName}' is loaded.", nameof(packageName));
        return package.CreateObject(itemName);
    }

    public GuiPackageItem? GetItem(string id) => _itemsById.GetValueOrDefault(id);

    public GuiPackageItem? GetItemByName(string name) => _items.Find(i => i.Name == name);

    /// <summary>Creates the object of an item of this package by name; refuses an unknown name.</summary>
    public GuiObject CreateObject(string itemName)
    {
        var item = GetItemByName(itemName) ?? throw new ArgumentException($"Gui package '{Name}' has no item named '{itemName}'.", nameof(itemName));
        return CreateObject(item);
    }

    /// <summary>Creates the object of an item: a component tree, or an image for an image item; refuses other kinds.</summary>
    public GuiObject CreateObject(GuiPackageItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!ReferenceEquals(item.Package, this))
        {
            throw new ArgumentException($"{item} belongs to package '{item.Package.Name}', not '{Name}'.", nameof(item));
        }
        return GuiObjectBuilder.Create(item);
    }

    public override string ToString() => $"Gui package '{Name}' ({Id}) from '{Path}'";

    /// <summary>The default loader: files of the packaged resources, released by the runtime.</summary>
    public static object? LoadFromResources(string name, string extension, Type type, out GuiDestroyMode destroyMode)
    {
        destroyMode = GuiDestroyMode.Destroy;
        var file = System.IO.Path.Combine(Resources.RootDirectory, name + extension);
        return File.Exists(file) ? DecodeResource(name, extension, type, File.ReadAllBytes(file)) : null;
    }

    /// <summary>Makes a package file of <paramref name="type"/> (text, PNG texture or sound) from its bytes.</summary>
    /// <exception cref="ArgumentException">The type is none of those.</exception>
    public static object DecodeResource(string name, string extension, Type type, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (type == typeof(TextAsset))
        {
            return new TextAsset(name, bytes);
        }
        if (type == typeof(Texture2D))
        {
            return Texture2D.LoadPng(bytes, name);
        }
        if (type == typeof(AudioClip))
        {
            return AudioClip.Load(bytes, name + extension);
        }
        throw new ArgumentException($"The packaged-resource loader cannot make a {type.Name} (asked for '{name}{extension}').", nameof(type));
    }

    private static GuiPackage Parse(string path, string text, GuiResourceLoader loader)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new GuiPackageException($"Gui package '{path}': not valid JSON ({e.Message})", e);
        }
        var root = document.RootElement.Clone();
        var where = $"Gui package '{path}'";
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new GuiPackageException($"{where}: the file must hold an object.");
        }
        var id = GuiJson.RequiredString(root, "id", where);
        if (id.Length != IdLength)
        {
            throw new GuiPackageException($"{where}: the id '{id}' must have {IdLength} characters.");
        }
        var package = new GuiPackage(path, id, GuiJson.RequiredString(root, "name", where));
        try
        {
            package.ReadItems(root, loader);
            package.ValidateComponents();
        }
        catch
        {
            package.ReleaseFiles();
            throw;
        }
        return package;
    }

    private void ReadItems(JsonElement root, GuiResourceLoader loader)
    {
        var where = $"Gui package '{Path}'";
        var index = 0;
        foreach (var e in GuiJson.Array(root, "items", where))
        {
            var at = $"{where}, item {index}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new GuiPackageException($"{at}: must be an object.");
            }
            var id = GuiJson.RequiredString(e, "id", at);
            at = $"{where}, item '{id}'";
            var type = GuiJson.Enum(e, "type", GuiItemType.Component, at);
            if (!e.TryGetProperty("type", out _))
            {
                throw new GuiPackageException($"{at}: 'type' is missing.");
            }
            var name = GuiJson.String(e, "name", at) ?? id;
            if (_itemsById.ContainsKey(id))
            {
                throw new GuiPackageException($"{at}: the id is used twice.");
            }
            var item = new GuiPackageItem(this, id, name, type, e);
            _itemsById.Add(id, item);
            _items.Add(item);
            index++;
        }
        // Atlases and sounds first, so images can point at atlases in any order.
        foreach (var item in _items)
        {
            var at = $"{where}, item '{item.Id}' ({item.Name})";
            switch (item.Type)
            {
                case GuiItemType.Atlas:
                    item.Texture = LoadFile(item, loader, typeof(Texture2D), at) as Texture2D;
                    if (item.Texture is not null)
                    {
                        (item.Width, item.Height) = (item.Texture.Width, item.Texture.Height);
                    }
                    break;
                case GuiItemType.Sound:
                    item.Sound = LoadFile(item, loader, typeof(AudioClip), at) as AudioClip;
                    break;
                case GuiItemType.Font when !item.Description.TryGetProperty("glyphs", out _):
                    item.FontData = (LoadFile(item, loader, typeof(TextAsset), at) as TextAsset)?.Bytes;
                    break;
            }
        }
        foreach (var item in _items)
        {
            var at = $"{where}, item '{item.Id}' ({item.Name})";
            var e = item.Description;
            switch (item.Type)
            {
                case GuiItemType.Image:
                    var atlasId = GuiJson.RequiredString(e, "atlas", at);
                    var atlas = GetItem(atlasId);
                    if (atlas is not { Type: GuiItemType.Atlas })
                    {
                        throw new GuiPackageException($"{at}: 'atlas' names '{atlasId}', which is not an atlas item of this package.");
                    }
                    var rect = GuiJson.Array(e, "rect", at).ToArray();
                    if (rect.Length != 4 || rect.Any(r => r.ValueKind != JsonValueKind.Number))
                    {
                        throw new GuiPackageException($"{at}: 'rect' must be four numbers [x, y, width, height].");
                    }
                    var region = new RectF(rect[0].GetSingle(), rect[1].GetSingle(), rect[2].GetSingle(), rect[3].GetSingle());
                    (item.Width, item.Height) = (region.Width, region.Height);
                    if (atlas.Texture is { } texture)
                    {
                        try
                        {
                            item.Picture = new GuiPicture(texture, region);
                        }
                        catch (ArgumentOutOfRangeException)
                        {
                            throw new GuiPackageException($"{at}: 'rect' {region} lies outside the atlas '{atlasId}' ({texture.Width} x {texture.Height}).");
                        }
                    }
                    break;
                case GuiItemType.Component:
                    var size = GuiJson.Size(e, "size", at) ?? throw new GuiPackageException($"{at}: 'size' is missing.");
                    (item.Width, item.Height) = (size.X, size.Y);
                    break;
                case GuiItemType.Font:
                    item.Font = ReadFont(item, at);
                    break;
            }
        }
    }

    private object? LoadFile(GuiPackageItem item, GuiResourceLoader loader, Type type, string at)
    {
        var file = GuiJson.RequiredString(item.Description, "file", at);
        if (file.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(file))
        {
            throw new GuiPackageException($"{at}: the file '{file}' must lie beside the package.");
        }
        var directory = System.IO.Path.GetDirectoryName(Path)?.Replace('\\', '/');
        var extension = System.IO.Path.GetExtension(file);
        var stem = file[..^extension.Length];
        var name = string.IsNullOrEmpty(directory) ? stem : directory + "/" + stem;
        object? loaded;
        GuiDestroyMode mode;
        try
        {
            loaded = loader(name, extension, type, out mode);
        }
        catch (Exception e) when (e is not GuiPackageException)
        {
            throw new GuiPackageException($"{at}: loading '{name}{extension}' failed: {e.Message}", e);
        }
        if (loaded is null)
        {
            EngineLog.Warning($"{at}: the loader gave nothing for '{name}{extension}'; the item stays empty.");
            return null;
        }
        if (!type.IsInstanceOfType(loaded))
        {
            throw new GuiPackageException($"{at}: the loader gave a {loaded.GetType().Name} for '{name}{extension}', not a {type.Name}.");
        }
        item.DestroyMode = mode;
        return loaded;
    }

    private void ValidateComponents()
    {
        foreach (var item in _items)
        {
            if (item.Type == GuiItemType.Component)
            {
                GuiObjectBuilder.Create(item).Dispose();
            }
        }
    }

    private void ReleaseFiles()
    {
        foreach (var item in _items)
        {
            if (item.Texture is { } texture)
            {
                Release(texture, item.DestroyMode, CustomDestroyTexture, t => t.Release());
                item.Texture = null;
            }
            if (item.Sound is { } sound)
            {
                Release(sound, item.DestroyMode, CustomDestroySound, s => s.Release());
                item.Sound = null;
            }
        }
    }

    private static void Release<T>(T asset, GuiDestroyMode mode, Action<T>? custom, Action<T> destroy)
    {
        try
        {
            switch (mode)
            {
                case GuiDestroyMode.Destroy:
                    destroy(asset);
                    break;
                case GuiDestroyMode.Custom:
                    custom?.Invoke(asset);
                    break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
