namespace Orvane.Engine.Assets;

/// <summary>Why an asset load failed; the message names the address.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string address, string message, Exception? inner = null) : base(message, inner)
        => Address = address;

    /// <summary>The address that failed to load.</summary>
    public string Address { get; }
}
