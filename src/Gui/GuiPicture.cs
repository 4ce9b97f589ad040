/*
 * Pairs a texture with a rectangle checked to lie inside it, and hands out the rectangle's size in
 * pixels or, divided by the texture's size, as texture coordinates.
 */
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Gui;

/// <summary>A region (pixels, top-left origin) of a texture.</summary>
public sealed class GuiPicture
{
    public GuiPicture(Texture texture, RectF region)
    {
        // The null check comes first because the bounds check below reads the texture's size.
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        // Empty regions are refused, but touching the far edge is allowed: on a texture 64 wide, X
        // 32 with width 32 passes and width 33 throws.
        if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0 || region.XMax > texture.Width || region.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(region), region, $"The region lies outside {texture}.");
        }
        Region = region;
    }

    public Texture Texture { get; }

    public RectF Region { get; }

    public float Width => Region.Width;

    public float Height => Region.Height;

    /// <summary>The region in texture coordinates (0..1).</summary>
    public RectF Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);
}
