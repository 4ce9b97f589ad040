namespace Orvane.Engine.Assets;

/// <summary>The outcome of an asset load: still running (None), Succeeded or Failed.</summary>
public enum AssetStatus
{
    None,
    Succeeded,
    Failed,
}
