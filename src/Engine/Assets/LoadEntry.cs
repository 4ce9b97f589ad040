/*
 * Carries the state of one load between AssetSystem's methods, which change its count and flags
 * under their lock. LoadAssetAsync creates it with one reference, Finish records the outcome, and
 * DropReference counts it down.
 */
namespace Orvane.Engine.Assets;

// One address being loaded or loaded, shared by every handle of that address.
internal sealed class LoadEntry
{
    public LoadEntry(AssetCatalogEntry catalogEntry, AssetDecoder decoder, AssetSource source)
    {
        CatalogEntry = catalogEntry;
        Decoder = decoder;
        Source = source;
    }

    public AssetCatalogEntry CatalogEntry { get; }

    public AssetDecoder Decoder { get; }

    public AssetSource Source { get; }

    public string Address => CatalogEntry.Address;

    public Task<object>? Work { get; set; }

    public int ReferenceCount { get; set; }

    /// <summary>
    /// Whichever of the posted completion and CompleteNow comes first sets this; the other then
    /// returns.
    /// </summary>
    public bool IsFinished { get; set; }

    public bool IsAbandoned { get; set; }

    public object? Asset { get; set; }

    public Exception? Error { get; set; }

    public List<IAssetCompletion> Waiting { get; } = [];
}
