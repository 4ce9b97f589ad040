using Raylib_cs;

namespace Orvane.Engine.Raylib.Text;

/// <summary>
/// Turns characters into coverage bitmaps. The shipped font is asked first; a character it lacks
/// is looked up in the fallback fonts, each read from disk the first time it is needed; a
/// character no font has becomes a hollow box so missing text is visible, and is reported once
/// through <see cref="MissingGlyph"/>. Needs no window.
/// </summary>
public sealed class GlyphRasterizer
{
    private readonly FontFile _primary;
    private readonly string[] _fallbackPaths;
    private readonly FontFile?[] _fallbacks;
    private readonly bool[] _fallbackTried;
    private readonly HashSet<int> _reported = [];

    /// <summary>Creates a rasteriser over a loaded primary font and optional fallback font paths (missing files are skipped).</summary>
    public GlyphRasterizer(FontFile primary, IEnumerable<string> fallbackPaths)
    {
        _primary = primary;
        _fallbackPaths = fallbackPaths.ToArray();
        _fallbacks = new FontFile?[_fallbackPaths.Length];
        _fallbackTried = new bool[_fallbackPaths.Length];
    }

    /// <summary>Raised once per character that no font carries, and when a fallback font cannot be read.</summary>
    public event Action<string>? MissingGlyph;

    /// <summary>The shipped font.</summary>
    public FontFile Primary => _primary;

    /// <summary>
    /// Rasterises <paramref name="codepoint"/> for text of <paramref name="pixelSize"/> pixels per em
    /// (1..1024). Offsets are measured from the top of the shipped font's line, so glyphs from a
    /// fallback font sit on the same baseline.
    /// </summary>
    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixelSize, 1024);
        if (IsBlank(codepoint))
            return Render(_primary, ' ', pixelSize, GlyphOrigin.Primary) with { Codepoint = codepoint, Advance = BlankAdvance(codepoint, pixelSize) };
        if (_primary.HasGlyph(codepoint))
            return Render(_primary, codepoint, pixelSize, GlyphOrigin.Primary);
        for (int i = 0; i < _fallbackPaths.Length; i++)
        {
            FontFile? font = Fallback(i);
            if (font != null && font.HasGlyph(codepoint))
                return Render(font, codepoint, pixelSize, GlyphOrigin.Fallback);
        }
        if (_reported.Add(codepoint))
            MissingGlyph?.Invoke($"No font has a glyph for U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'; drawing a box instead.");
        return Replacement(codepoint, pixelSize);
    }

    private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0xA0;

    private int BlankAdvance(int codepoint, int pixelSize) => codepoint switch
    {
        0x3000 => pixelSize,
        '\t' => (int)MathF.Round(pixelSize * 1.2f),
        _ => Render(_primary, ' ', pixelSize, GlyphOrigin.Primary).Advance,
    };

    private FontFile? Fallback(int index)
    {
        if (_fallbackTried[index])
            return _fallbacks[index];
        _fallbackTried[index] = true;
        string path = _fallbackPaths[index];
        if (!File.Exists(path))
            return null;
        try
        {
            _fallbacks[index] = FontFile.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            MissingGlyph?.Invoke($"Fallback font {path} cannot be used: {e.Message}");
        }
        return _fallbacks[index];
    }

    private unsafe GlyphBitmap Render(FontFile font, int codepoint, int pixelSize, GlyphOrigin origin)
    {
        // The native loader sizes fonts by line height (ascent to descent), not by the em.
        int lineHeight = Math.Max(1, (int)MathF.Round(pixelSize * font.LineHeightPerEm));
        float fontAscent = lineHeight * font.Ascent / (float)(font.Ascent - font.Descent);
        float primaryAscent = pixelSize * _primary.Ascent / (float)_primary.UnitsPerEm;
        int shift = (int)MathF.Round(primaryAscent - fontAscent);
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        {
            int cp = codepoint;
            glyphs = Raylib_cs.Raylib.LoadFontData(data, font.Data.Length, lineHeight, &cp, 1, FontType.Default);
        }
        if (glyphs == null)
            throw new InvalidDataException($"Font file {font.Path} could not rasterise U+{codepoint:X4}.");
        try
        {
            GlyphInfo g = glyphs[0];
            int width = g.Image.Width, height = g.Image.Height;
            var coverage = new byte[width * height];
            if (g.Image.Data != null && coverage.Length > 0)
                new ReadOnlySpan<byte>(g.Image.Data, coverage.Length).CopyTo(coverage);
            return new GlyphBitmap(codepoint, pixelSize, width, height, g.OffsetX, g.OffsetY + shift, g.AdvanceX, coverage, origin);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private GlyphBitmap Replacement(int codepoint, int pixelSize)
    {
        int width = Math.Max(3, pixelSize * 6 / 10), height = Math.Max(4, pixelSize * 8 / 10);
        int stroke = Math.Max(1, pixelSize / 16);
        var coverage = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                coverage[y * width + x] = edge ? (byte)255 : (byte)0;
            }
        }
        int top = (int)MathF.Round(pixelSize * _primary.Ascent / (float)_primary.UnitsPerEm) - height;
        return new GlyphBitmap(codepoint, pixelSize, width, height, Math.Max(1, pixelSize / 12), top,
            width + Math.Max(2, pixelSize / 6), coverage, GlyphOrigin.Replacement);
    }
}
