using Orvane.Engine;

namespace Pellam;

/// <summary>Text of the application's packaged resources.</summary>
public class GameResource
{
    /// <summary>The text of the packaged text asset <paramref name="assetName"/>; null when there is none.</summary>
    public static string? ResourcesLoadText(string assetName) => Resources.Load<TextAsset>(assetName)?.Text;
}
