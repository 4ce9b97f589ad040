using Raylib_cs;

namespace Orvane.Engine.Raylib.Text;

/// <summary>A glyph placed in an atlas page: where to sample it and how to place it, in pixels of <see cref="PixelSize"/>.</summary>
internal readonly record struct AtlasGlyph(
    Texture2D Page,
    Rectangle Source,
    float OffsetX,
    float OffsetY,
    float Advance,
    int PixelSize,
    GlyphOrigin Origin);
