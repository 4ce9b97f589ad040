/*
 * Turns engine textures into GPU textures on demand and keeps the result in the texture's
 * BackendData, so the next draw finds it there. Resolve takes one of three routes: reuse the
 * stored GPU texture, overwrite its pixels in place, or free it and create a new one when size or
 * kind differ. BeforeChange runs ahead of these changes, because triangles still waiting to be
 * drawn refer to the old state. A weak list of textures with created resources lets ReleaseAll
 * free what is left, which has to happen while the window is still open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// The one place where engine textures reach the GPU. <see cref="Resolve"/> uploads a texture's CPU
/// pixels the first time it is drawn and again whenever its version changes, creates render
/// targets of the texture's size, and applies the sampling filter. Resources hang off
/// <see cref="ITexture.BackendData"/> and are freed by <see cref="Release"/>.
/// </summary>
internal sealed class GpuTextureStore
{
    /// <summary>
    /// Weak, so the store does not keep a texture alive. A texture whose GPU side was created twice
    /// is listed twice; ReleaseAll copes, because Release clears BackendData and the second entry
    /// is then skipped.
    /// </summary>
    private readonly List<WeakReference<ITexture>> _live = [];

    /// <summary>Called before a texture's pixels, size or filter change, so triangles collected
    /// earlier in the frame are drawn with the texture as it was.</summary>
    public Action? BeforeChange { get; set; }

    public unsafe GpuTexture Resolve(ITexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width < 1 || texture.Height < 1)
            throw new ArgumentException($"Texture of {texture.Width}x{texture.Height} pixels cannot be drawn.", nameof(texture));
        var gpu = texture.BackendData as GpuTexture;
        // A render target is compared by size and kind but not by version: its picture is drawn on
        // the GPU, and recreating it for a new version would lose that picture.
        if (gpu != null && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height
            && (gpu.Target.HasValue ? texture.IsRenderTarget : !texture.IsRenderTarget && gpu.Version == texture.Version))
        {
            ApplyFilter(gpu, texture.Smooth);
            return gpu;
        }

        BeforeChange?.Invoke();
        bool created = false;
        if (texture.IsRenderTarget)
        {
            Free(gpu);
            created = true;
            RenderTexture2D target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
            if (!Raylib_cs.Raylib.IsRenderTextureValid(target))
                throw new InvalidOperationException($"Render target of {texture.Width}x{texture.Height} could not be created.");
            // Smooth starts as the opposite of what is wanted, so ApplyFilter below sees a
            // difference and sets the filter on the new texture. The upload branch does the same.
            gpu = new GpuTexture { Texture = target.Texture, Target = target, Version = texture.Version, Smooth = !texture.Smooth };
        }
        else
        {
            ReadOnlySpan<byte> pixels = texture.Pixels;
            // Four bytes per pixel, so 64x32 needs 8192. The check must precede the upload, as
            // native code reads that many bytes from the bare pointer.
            int expected = texture.Width * texture.Height * 4;
            if (pixels.Length != expected)
                throw new ArgumentException($"Texture of {texture.Width}x{texture.Height} has {pixels.Length} bytes of pixels; {expected} expected (RGBA).", nameof(texture));
            fixed (byte* data = pixels)
            {
                // Same size and kind, only newer pixels: the GPU texture keeps its id and its
                // filter, and Opaque is worked out again because the alpha may have changed.
                if (gpu != null && !gpu.Target.HasValue && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
                {
                    Raylib_cs.Raylib.UpdateTexture(gpu.Texture, data);
                    gpu.Version = texture.Version;
                    gpu.Opaque = AllOpaque(pixels);
                }
                else
                {
                    Free(gpu);
                    created = true;
                    uint id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    if (id == 0)
                        throw new InvalidOperationException($"Texture of {texture.Width}x{texture.Height} could not be uploaded.");
                    var tex = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu = new GpuTexture { Texture = tex, Version = texture.Version, Smooth = !texture.Smooth, Opaque = AllOpaque(pixels) };
                }
            }
        }
        texture.BackendData = gpu;
        ApplyFilter(gpu, texture.Smooth);
        // An in-place update adds no entry, since the texture was listed when its GPU side was
        // created.
        if (created)
            _live.Add(new WeakReference<ITexture>(texture));
        return gpu;
    }

    /// <summary>
    /// Does nothing on the GPU if the texture was never resolved. A later Resolve finds BackendData
    /// null and creates the resource again.
    /// </summary>
    public void Release(ITexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Free(texture.BackendData as GpuTexture);
        texture.BackendData = null;
    }

    /// <summary>Frees everything still uploaded; called before the window closes.</summary>
    public void ReleaseAll()
    {
        foreach (WeakReference<ITexture> reference in _live)
        {
            if (reference.TryGetTarget(out ITexture? texture) && texture.BackendData is GpuTexture)
                Release(texture);
        }
        _live.Clear();
    }

    /// <summary>True when every RGBA pixel has an alpha of 255.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        ReadOnlySpan<uint> pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the last byte of each pixel in memory.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated && pixels.Length >= Vector<uint>.Count)
        {
            var mask = new Vector<uint>(alpha);
            ReadOnlySpan<Vector<uint>> blocks = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
            // With 8 pixels per vector, 20 pixels make 2 blocks; i then becomes 16 and the loop
            // below checks the last 4. An empty span returns true.
            foreach (Vector<uint> block in blocks)
            {
                if (!Vector.EqualsAll(block & mask, mask))
                    return false;
            }
            i = blocks.Length * Vector<uint>.Count;
        }
        for (; i < pixels.Length; i++)
        {
            if ((pixels[i] & alpha) != alpha)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The filter is state of the GPU texture, not of a draw, so waiting triangles must go out
    /// before it changes or they would be sampled with the new one.
    /// </summary>
    private void ApplyFilter(GpuTexture gpu, bool smooth)
    {
        if (gpu.Smooth == smooth)
            return;
        BeforeChange?.Invoke();
        Raylib_cs.Raylib.SetTextureFilter(gpu.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        gpu.Smooth = smooth;
    }

    private static void Free(GpuTexture? gpu)
    {
        if (gpu == null)
            return;
        // Unloading a render target also frees its colour texture, which is what Texture holds
        // here, so only one of the two calls may run.
        if (gpu.Target is { } target)
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        else
            Raylib_cs.Raylib.UnloadTexture(gpu.Texture);
        gpu.Target = null;
        // A cleared texture has width 0 and can never pass Resolve's size check. If creating the
        // replacement throws, the old object left in BackendData is therefore not reused.
        gpu.Texture = default;
    }
}
