using Raylib_cs;

namespace Orvane.Engine.Raylib.Text;

/// <summary>
/// Keeps rasterised glyphs in 1024 x 1024 texture pages, packed in shelves, and adds glyphs on
/// first use. Text of any size is drawn from the nearest rasterised size at or above it, scaled.
/// Needs a window (GPU textures).
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int Padding = 1;
    private static readonly int[] Sizes = [8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 224, 256];

    private readonly GlyphRasterizer _rasterizer;
    private readonly Dictionary<(int Codepoint, int Size), AtlasGlyph> _glyphs = [];
    private readonly List<Texture2D> _pages = [];
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(GlyphRasterizer rasterizer) => _rasterizer = rasterizer;

    public int PageCount => _pages.Count;

    /// <summary>The page at <paramref name="index"/> (see <see cref="IndexOfPage"/>).</summary>
    public Texture2D PageAt(int index) => _pages[index];

    /// <summary>The place of <paramref name="page"/> among the pages; -1 for another atlas's page.</summary>
    public int IndexOfPage(Texture2D page)
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Id == page.Id)
                return i;
        }
        return -1;
    }

    /// <summary>Natural line height of the atlas's font for text of size 1.</summary>
    public float LineHeightPerEm => _rasterizer.Primary.LineHeightPerEm;

    /// <summary>The rasterised size used for text drawn at <paramref name="size"/> pixels.</summary>
    public static int SizeFor(float size)
    {
        foreach (int s in Sizes)
        {
            if (s >= size)
                return s;
        }
        return Sizes[^1];
    }

    public AtlasGlyph Get(int codepoint, int pixelSize)
    {
        if (_glyphs.TryGetValue((codepoint, pixelSize), out AtlasGlyph glyph))
            return glyph;
        GlyphBitmap bitmap = _rasterizer.Rasterize(codepoint, pixelSize);
        glyph = Place(bitmap);
        _glyphs.Add((codepoint, pixelSize), glyph);
        return glyph;
    }

    private unsafe AtlasGlyph Place(GlyphBitmap bitmap)
    {
        int w = bitmap.Width + Padding * 2, h = bitmap.Height + Padding * 2;
        if (_pages.Count == 0)
            NewPage();
        if (_shelfX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > PageSize)
            NewPage();
        Texture2D page = _pages[^1];
        var area = new Rectangle(_shelfX, _shelfY, w, h);
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                int at = ((y + Padding) * w + x + Padding) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = bitmap.Coverage[y * bitmap.Width + x];
            }
        }
        fixed (byte* p = pixels)
            Raylib_cs.Raylib.UpdateTextureRec(page, area, p);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        var source = new Rectangle(area.X + Padding, area.Y + Padding, bitmap.Width, bitmap.Height);
        return new AtlasGlyph(page, source, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, bitmap.PixelSize, bitmap.Origin);
    }

    private void NewPage()
    {
        Image blank = Raylib_cs.Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        Texture2D page = Raylib_cs.Raylib.LoadTextureFromImage(blank);
        Raylib_cs.Raylib.UnloadImage(blank);
        Raylib_cs.Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        _pages.Add(page);
        _shelfX = _shelfY = _shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (Texture2D page in _pages)
            Raylib_cs.Raylib.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }
}
