namespace Orvane.Engine.Assets;

/// <summary>
/// What a decoder gets for one load: the catalog entry and its file. <see cref="ReadBytes"/> and
/// <see cref="ReadRelativeBytes"/> are for the worker stage; <see cref="LoadDependency{T}"/> is
/// for the main-thread stage and keeps the dependency loaded until the asset is released.
/// </summary>
public sealed class AssetSource
{
    private readonly AssetCatalog _catalog;
    private readonly List<object> _dependencies = [];

    internal AssetSource(AssetCatalog catalog, AssetCatalogEntry entry)
    {
        _catalog = catalog;
        Entry = entry;
    }

    public AssetCatalogEntry Entry { get; }

    public string Address => Entry.Address;

    /// <summary>The full path of the entry's file.</summary>
    public string FilePath => _catalog.ResolvePath(Entry);

    internal IReadOnlyList<object> Dependencies => _dependencies;

    /// <summary>The entry's file.</summary>
    /// <exception cref="FileNotFoundException">The file is missing; the message names it.</exception>
    public byte[] ReadBytes() => Read(FilePath);

    public string ReadText() => System.Text.Encoding.UTF8.GetString(ReadBytes());

    /// <summary>A file named relative to the entry's file (an atlas's picture, for example).</summary>
    public byte[] ReadRelativeBytes(string relativePath) => Read(_catalog.ResolvePath(Entry, relativePath));

    /// <summary>Loads another address and waits for it (main-thread stage only). The asset keeps a
    /// reference to it until it is released.</summary>
    /// <exception cref="AssetLoadException">The dependency failed to load.</exception>
    public T LoadDependency<T>(string address) where T : class
    {
        var handle = AssetSystem.LoadAssetAsync<T>(address);
        var result = handle.WaitForCompletion();
        if (handle.Status != AssetStatus.Succeeded || result is null)
        {
            AssetSystem.Release(handle);
            throw new AssetLoadException(Address, $"Asset '{Address}' needs '{address}', which failed: {handle.OperationException?.Message}", handle.OperationException);
        }
        _dependencies.Add(result);
        return result;
    }

    private static byte[] Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Asset file not found: {path}", path);
        }
        return File.ReadAllBytes(path);
    }
}
