using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

// Reading render targets back to the CPU (camera snapshots).
public sealed partial class RaylibRenderer : IRenderTargetReader
{
    /// <summary>Copies a render target's pixels (RGBA, rows from the top). Draws still batched
    /// are flushed first, so the copy holds everything drawn into the target so far.</summary>
    public unsafe void ReadPixels(ITexture renderTarget, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(renderTarget);
        if (!renderTarget.IsRenderTarget)
            throw new ArgumentException("The texture is not a render target.", nameof(renderTarget));
        int size = renderTarget.Width * renderTarget.Height * 4;
        if (destination.Length != size)
            throw new ArgumentException($"The buffer holds {destination.Length} bytes; the target needs {size}.", nameof(destination));
        Rlgl.DrawRenderBatchActive();
        GpuTexture gpu = _textures.Resolve(renderTarget);
        Image image = Raylib_cs.Raylib.LoadImageFromTexture(gpu.Target!.Value.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // GPU targets are stored bottom-up.
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            new ReadOnlySpan<byte>(image.Data, size).CopyTo(destination);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
