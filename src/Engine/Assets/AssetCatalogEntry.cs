namespace Orvane.Engine.Assets;

/// <summary>One catalog line: an address, its file (relative to the assets directory) and the
/// asset type name its decoder is registered under.</summary>
public sealed record AssetCatalogEntry(string Address, string File, string Type);
