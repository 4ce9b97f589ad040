using Orvane.Engine;

namespace Pellam;

/// <summary>
/// Text and bytes of the packaged resources for callers that hold the packaged-resources object
/// (the scripts). The engine's loader is a static class, so <c>self</c> is an ordinary first
/// parameter; it is not used.
/// </summary>
public static class ResourcesExtensions
{
    /// <summary>The text of the packaged text asset <paramref name="assetName"/>; null when there is none.</summary>
    public static string? LoadText(object? self, string assetName) => Resources.Load<TextAsset>(assetName)?.Text;

    /// <summary>The bytes of the packaged text asset <paramref name="assetName"/>; null when there is none.</summary>
    public static byte[]? LoadBytes(object? self, string assetName) => Resources.Load<TextAsset>(assetName)?.Bytes;
}
