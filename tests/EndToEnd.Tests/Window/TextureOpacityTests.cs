using Orvane.Engine.Raylib;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>The opacity scan that lets opaque textures draw without blending: one see-through
/// texel anywhere, in a vector block or in the tail after the blocks, must be found.</summary>
public sealed class TextureOpacityTests
{
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(64 * 64, -1, true)]
    [InlineData(64 * 64, 0, false)]
    [InlineData(64 * 64, 37, false)]
    [InlineData(64 * 64, 64 * 64 - 1, false)]
    [InlineData(64 * 64 + 5, 64 * 64 + 3, false)]
    public void FindsAnyTexelBelowFullAlpha(int pixels, int seeThrough, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        Array.Fill(rgba, (byte)255);
        // Colour bytes of 0 must not count as transparency.
        for (int i = 0; i < rgba.Length; i += 4)
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
        if (seeThrough >= 0)
            rgba[(seeThrough * 4) + 3] = 254;

        Assert.Equal(opaque, GpuTextureStore.AllOpaque(rgba));
    }
}
