using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui;

/// <summary>
/// A font text fields draw with: either outline font file bytes (rasterised by the renderer on first
/// use) or a bitmap font whose characters are pictures of an atlas, drawn scaled to the text size.
/// </summary>
public sealed class GuiFont
{
    private readonly byte[]? _data;
    private readonly Dictionary<int, GuiBitmapGlyph>? _glyphs;
    private IFont? _loaded;
    private IRenderer? _loadedBy;

    private GuiFont(string name, byte[]? data, Dictionary<int, GuiBitmapGlyph>? glyphs, float size, float lineHeight)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _data = data;
        _glyphs = glyphs;
        BitmapSize = size;
        BitmapLineHeight = lineHeight;
    }

    public string Name { get; }

    /// <summary>True for a font of pictures.</summary>
    public bool IsBitmap => _glyphs is not null;

    /// <summary>The size the pictures of a bitmap font were drawn for.</summary>
    public float BitmapSize { get; }

    /// <summary>The line height of a bitmap font at <see cref="BitmapSize"/>.</summary>
    public float BitmapLineHeight { get; }

    /// <summary>A font from TrueType/OpenType file bytes.</summary>
    public static GuiFont FromFile(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new GuiFont(name, data, null, 0f, 0f);
    }

    /// <summary>A bitmap font: pictures per character, drawn for <paramref name="size"/> with lines <paramref name="lineHeight"/> apart.</summary>
    public static GuiFont FromGlyphs(string name, IReadOnlyDictionary<int, GuiBitmapGlyph> glyphs, float size, float lineHeight)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        if (!(size > 0f) || !(lineHeight > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"Bitmap font '{name}': size and line height must be positive, got {size} and {lineHeight}.");
        }
        return new GuiFont(name, null, new Dictionary<int, GuiBitmapGlyph>(glyphs), size, lineHeight);
    }

    /// <summary>The glyph of a bitmap font for a character, or false.</summary>
    public bool TryGetGlyph(int codepoint, out GuiBitmapGlyph glyph)
    {
        if (_glyphs is not null && _glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>The renderer's font of an outline font, loaded on first use; null for a bitmap font.</summary>
    public IFont? GetRendererFont(IRenderer renderer)
    {
        if (_data is null)
        {
            return null;
        }
        if (_loaded is null || !ReferenceEquals(_loadedBy, renderer))
        {
            _loaded = renderer.LoadFont(_data, 48);
            _loadedBy = renderer;
        }
        return _loaded;
    }

    public override string ToString() => $"{(IsBitmap ? "bitmap" : "outline")} font '{Name}'";
}
