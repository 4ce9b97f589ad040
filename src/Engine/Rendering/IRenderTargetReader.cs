using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>A renderer that can copy a render target's pixels back to the CPU.</summary>
public interface IRenderTargetReader
{
    /// <summary>Copies the target's pixels (RGBA, rows from the top) into a buffer of exactly
    /// Width × Height × 4 bytes. Refuses textures that are not render targets.</summary>
    void ReadPixels(ITexture renderTarget, Span<byte> destination);
}
