namespace Orvane.Engine.Raylib.Text;

/// <summary>
/// One rasterised glyph: coverage bytes (row-major, one byte per pixel), its placement relative
/// to the pen position at the top of the line, and the advance to the next glyph, all in pixels
/// of <see cref="PixelSize"/>.
/// </summary>
public sealed record GlyphBitmap(
    int Codepoint,
    int PixelSize,
    int Width,
    int Height,
    int OffsetX,
    int OffsetY,
    int Advance,
    byte[] Coverage,
    GlyphOrigin Origin);
