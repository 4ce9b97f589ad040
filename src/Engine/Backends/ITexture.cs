namespace Orvane.Engine.Backends;

/// <summary>
/// A picture the renderer can draw. The pixels live on the CPU side; the backend uploads them
/// lazily when it first draws the texture and again whenever <see cref="Version"/> changes.
/// </summary>
public interface ITexture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>Increases whenever the pixels change; the backend re-uploads on a new value.</summary>
    int Version { get; }

    /// <summary>RGBA, 8 bits per channel, rows from top to bottom; empty for a render target.</summary>
    ReadOnlySpan<byte> Pixels { get; }

    /// <summary>True for a texture that the renderer draws into (see <see cref="IRenderer.BeginRenderTarget"/>).</summary>
    bool IsRenderTarget { get; }

    /// <summary>True to sample with bilinear filtering, false for nearest-pixel sampling.</summary>
    bool Smooth { get; }

    /// <summary>Slot where the backend keeps its own resource for this texture; owned by the backend.</summary>
    object? BackendData { get; set; }
}
