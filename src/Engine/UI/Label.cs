using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Text;

namespace Orvane.Engine.UI;

/// <summary>
/// A widget that shows text in its rectangle: one font and size, aligned across and down the
/// rectangle, wrapped at its width when <see cref="Wrap"/> is on. Lines that do not fit below
/// are dropped when <see cref="ClipLines"/> is on. Laid out with <see cref="TextLayout{TStyle}"/>;
/// its glyph quads are its mesh.
/// </summary>
public sealed class Label : Widget, ITextMetrics<float>
{
    private static readonly List<GlyphQuad> s_quads = [];
    private static readonly List<int> s_pages = [];
    private readonly TextLayout<float> _layout = new();
    private readonly TextSpan<float>[] _span = new TextSpan<float>[1];
    [TemplateField] private string _text = string.Empty;
    [TemplateField] private Font? _font;
    [TemplateField] private float _fontSize = 32f;
    [TemplateField] private HorizontalTextAlignment _alignment;
    [TemplateField] private VerticalTextAlignment _verticalAlignment;
    [TemplateField] private bool _wrap;
    [TemplateField] private bool _clipLines;
    [TemplateField] private float _lineSpacing;
    [TemplateField] private float _letterSpacing;
    private IRenderer? _measuring;
    private IFont? _measuringFont;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    /// <summary>The font; null draws with <see cref="Orvane.Engine.Text.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>The size in local units (pixels on an unscaled overlay). Refuses sizes that are not positive.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a font size must be positive, got {value}."));
    }

    public HorizontalTextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => Set(ref _verticalAlignment, value);
    }

    /// <summary>Break lines at the rectangle's width (otherwise they run past it).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Drop the lines that end below the rectangle (otherwise they run past it).</summary>
    public bool ClipLines
    {
        get => _clipLines;
        set => Set(ref _clipLines, value);
    }

    /// <summary>Extra space between lines, in local units.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Extra space after every character, in local units.</summary>
    public float LetterSpacing
    {
        get => _letterSpacing;
        set => Set(ref _letterSpacing, value);
    }

    /// <summary>The text as laid out for the last mesh (built on demand).</summary>
    public TextLayout<float> Layout
    {
        get
        {
            _ = Mesh;
            return _layout;
        }
    }

    private protected override bool DependsOnPixelScale => true;

    internal override void Fill(WidgetGeometry geometry, RectF rect, IRenderer? renderer)
    {
        _measuring = renderer;
        _measuringFont = renderer is null ? null : (_font ?? Orvane.Engine.Text.Font.Default)?.GetRendererFont(renderer);
        _span[0] = new TextSpan<float>(_text, _fontSize);
        _layout.Build(_span, _wrap ? MathF.Max(rect.Width, 0f) : float.PositiveInfinity, _letterSpacing, _lineSpacing, _fontSize, this);
        var color = Color * (Material?.Color ?? Color.White);
        var top = TextLayout<float>.BlockOffset(_verticalAlignment, rect.Height, _layout.Height);
        var glyphs = renderer as IGlyphMeshRenderer;
        var quads = s_quads;
        quads.Clear();
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (_clipLines && top + line.Y + line.Height > rect.Height + 0.01f)
            {
                break;
            }
            var shift = TextLayout<float>.LineOffset(_alignment, rect.Width, line.Width);
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = _layout.Runs[r];
                var at = new Vector2(run.X + shift, top + run.Y);
                if (glyphs is not null)
                {
                    AddGlyphQuads(glyphs, run.Text, at, quads);
                }
                else
                {
                    AddEstimatedQuads(run.Text, at, quads);
                }
            }
        }
        // One section per glyph page, in the order the pages first appear.
        var pages = s_pages;
        pages.Clear();
        foreach (var q in quads)
        {
            if (!pages.Contains(q.Page))
            {
                pages.Add(q.Page);
            }
        }
        foreach (var page in pages)
        {
            geometry.BeginSection(null, glyphs is null ? null : _measuringFont, glyphs is null ? -1 : page);
            foreach (var q in quads)
            {
                if (q.Page == page)
                {
                    // Text space runs down from the rectangle's top-left corner.
                    var local = new RectF(rect.XMin + q.Rect.X, rect.YMax - q.Rect.Y - q.Rect.Height, q.Rect.Width, q.Rect.Height);
                    geometry.Quad(local, q.Uv, color);
                }
            }
        }
    }

    // Measured at the raster size, as the glyphs are placed, and brought back to local units.
    float ITextMetrics<float>.Measure(string text, float style) =>
        _measuring is { } r ? r.MeasureText(_measuringFont, text, style * RasterScale).X / RasterScale : NullBackend.EstimateTextSize(text, style).X;

    float ITextMetrics<float>.LineHeight(float style) => _measuring is { } r ? r.MeasureText(_measuringFont, "A", style * RasterScale).Y / RasterScale : style;

    bool ITextMetrics<float>.PlacesCharactersSingly(float style) => false;

    // How much larger than its local size text is rasterised: its size on screen when magnified;
    // when shrunk, at most twice its size on screen, which filters better than a finer picture
    // drawn down and stays sharp on fractional positions.
    private float RasterScale => PixelScale >= 1f ? PixelScale : MathF.Min(1f, 2f * PixelScale);

    // Glyphs rasterised at the raster scale, placed back in local units.
    private void AddGlyphQuads(IGlyphMeshRenderer glyphs, string text, Vector2 at, List<GlyphQuad> quads)
    {
        var scale = RasterScale;
        var first = quads.Count;
        glyphs.AppendGlyphQuads(_measuringFont, text, _fontSize * scale, at * scale, quads);
        if (scale == 1f)
        {
            return;
        }
        for (var i = first; i < quads.Count; i++)
        {
            var q = quads[i];
            quads[i] = q with { Rect = new RectF(q.Rect.X / scale, q.Rect.Y / scale, q.Rect.Width / scale, q.Rect.Height / scale) };
        }
    }

    // Without a renderer that gives glyphs, each visible character is a box of its estimated size.
    private void AddEstimatedQuads(string text, Vector2 at, List<GlyphQuad> quads)
    {
        var x = at.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var w = (rune.Value >= 0x2E80 ? _fontSize : _fontSize * 0.5f) + _letterSpacing;
            if (!System.Text.Rune.IsWhiteSpace(rune))
            {
                quads.Add(new GlyphQuad(new RectF(x, at.Y, w - _letterSpacing, _fontSize), new RectF(0f, 0f, 1f, 1f), -1));
            }
            x += w;
        }
    }
}
