/*
 * Holds texture pixels in memory for renderer tests, which paint them texel by texel before
 * drawing.
 */
using Orvane.Engine.Backends;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>An RGBA picture (or a render target) for renderer tests.</summary>
internal sealed class TestTexture(int width, int height, bool renderTarget = false) : ITexture
{
    /// <summary>
    /// A render target gets no pixel bytes here, so Set on one throws.
    /// </summary>
    private readonly byte[] _pixels = renderTarget ? [] : new byte[width * height * 4];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int Version { get; private set; } = 1;

    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool IsRenderTarget { get; } = renderTarget;

    public bool Smooth { get; set; }

    public object? BackendData { get; set; }

    public void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        // Four bytes a texel, row after row: (1, 1) in a 2-wide texture starts at byte 12.
        int at = (y * Width + x) * 4;
        (_pixels[at], _pixels[at + 1], _pixels[at + 2], _pixels[at + 3]) = (r, g, b, a);
        Version++;
    }
}
