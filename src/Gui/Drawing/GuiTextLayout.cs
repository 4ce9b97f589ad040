using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Text;

namespace Orvane.Gui.Drawing;

/// <summary>
/// The engine's <see cref="TextLayout{TStyle}"/> measured with the styles of this library:
/// package fonts of pictures, outline fonts through the renderer (the headless estimate without
/// one) and the extra width of bold text.
/// </summary>
public sealed class GuiTextLayout : ITextMetrics<GuiSpanStyle>
{
    private readonly TextLayout<GuiSpanStyle> _layout = new();
    private IRenderer? _renderer;
    private IFont? _defaultFont;

    /// <summary>The engine's layout underneath (for caret maps and other users of its lines and runs).</summary>
    public TextLayout<GuiSpanStyle> Core => _layout;

    public IReadOnlyList<TextRun<GuiSpanStyle>> Runs => _layout.Runs;

    public IReadOnlyList<TextLine> Lines => _layout.Lines;

    /// <summary>The width of the widest line.</summary>
    public float Width => _layout.Width;

    /// <summary>The height of all lines with their spacing.</summary>
    public float Height => _layout.Height;

    /// <summary>
    /// Lays out <paramref name="spans"/>, wrapping lines wider than <paramref name="maxWidth"/>
    /// (infinity: no wrapping). Measures with <paramref name="renderer"/> (null: the headless
    /// estimate) and <paramref name="defaultFont"/> for spans without a font.
    /// </summary>
    public void Build(IReadOnlyList<TextSpan<GuiSpanStyle>> spans, float maxWidth, float letterSpacing, float lineSpacing, float baseSize, IRenderer? renderer, IFont? defaultFont)
    {
        _renderer = renderer;
        _defaultFont = defaultFont;
        _layout.Build(spans, maxWidth, letterSpacing, lineSpacing, new GuiSpanStyle(Color.Black, baseSize, false, false, false, null), this);
    }

    /// <summary>The width of <paramref name="text"/> in <paramref name="style"/>, letter spacing included.</summary>
    public float Measure(string text, GuiSpanStyle style) => _layout.Measure(text, style);

    /// <summary>The height of a line of text in <paramref name="style"/>.</summary>
    public float LineHeightOf(GuiSpanStyle style) => ((ITextMetrics<GuiSpanStyle>)this).LineHeight(style);

    /// <summary>How far the second stroke of bold text is shifted.</summary>
    public static float BoldOffset(float size) => MathF.Max(1f, size / 28f);

    /// <summary>The renderer font of a style: its outline font, else the default.</summary>
    public IFont? FontOf(GuiSpanStyle style) =>
        style.Font is { IsBitmap: false } font && _renderer is not null ? font.GetRendererFont(_renderer) : _defaultFont;

    float ITextMetrics<GuiSpanStyle>.Measure(string text, GuiSpanStyle style)
    {
        if (style.Font is { IsBitmap: true } bitmap)
        {
            var scale = style.Size / bitmap.BitmapSize;
            var w = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                w += bitmap.TryGetGlyph(rune.Value, out var g) ? g.Advance * scale : style.Size * 0.5f;
            }
            return w;
        }
        var width = _renderer is null
            ? NullBackend.EstimateTextSize(text, style.Size).X
            : _renderer.MeasureText(FontOf(style), text, style.Size).X;
        return width + (style.Bold ? BoldOffset(style.Size) : 0f);
    }

    float ITextMetrics<GuiSpanStyle>.LineHeight(GuiSpanStyle style)
    {
        if (style.Font is { IsBitmap: true } bitmap)
        {
            return bitmap.BitmapLineHeight * style.Size / bitmap.BitmapSize;
        }
        return _renderer is null ? style.Size : _renderer.MeasureText(FontOf(style), "A", style.Size).Y;
    }

    bool ITextMetrics<GuiSpanStyle>.PlacesCharactersSingly(GuiSpanStyle style) => style.Font is { IsBitmap: true };
}
