using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Text;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// Text in one format (<see cref="TextFormat"/>), one line per '\n', wrapped at the field's width
/// with <see cref="WordWrap"/>. <see cref="AutoSizeMode"/> decides whether the field follows its
/// text. The text is laid out when it, its format or the wrapping width changes, not per frame.
/// </summary>
public class GuiTextField : GuiObject
{
    private readonly GuiTextLayout _layout = new();
    private readonly List<TextSpan<GuiSpanStyle>> _spans = [];
    private string _text = string.Empty;
    private GuiTextFormat _format = new();
    private GuiAutoSize _autoSize = GuiAutoSize.Both;
    private bool _wordWrap;
    private bool _layoutDirty = true;
    private bool _spansDirty = true;
    private bool _sizingToText;
    private float _shrink = 1f;
    private Packages.GuiPackageItem? _fontItem;

    public string Text
    {
        get => _text;
        set
        {
            MainThreadCheck.Verify("GuiTextField.Text");
            value ??= string.Empty;
            if (value == _text)
            {
                return;
            }
            _text = value;
            _spansDirty = true;
            OnTextChanged();
        }
    }

    /// <summary>The whole format; setting it lays the text out anew.</summary>
    public GuiTextFormat TextFormat
    {
        get => _format;
        set
        {
            if (!(value.Size > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value.Size, $"{this}: font size must be positive.");
            }
            if (value == _format)
            {
                return;
            }
            _format = value;
            _spansDirty = true;
            OnTextChanged();
        }
    }

    /// <summary>Font size in pixels; must be positive.</summary>
    public float FontSize
    {
        get => _format.Size;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: font size must be positive.");
            }
            TextFormat = _format with { Size = value };
        }
    }

    public Color Color { get => _format.Color; set => TextFormat = _format with { Color = value }; }

    public GuiAlign Align { get => _format.Align; set => TextFormat = _format with { Align = value }; }

    public GuiVerticalAlign VerticalAlign { get => _format.VerticalAlign; set => TextFormat = _format with { VerticalAlign = value }; }

    /// <summary>True to size the field to its text (<see cref="GuiAutoSize.Both"/>); false keeps its size (<see cref="GuiAutoSize.None"/>).</summary>
    public bool AutoSize
    {
        get => _autoSize == GuiAutoSize.Both;
        set => AutoSizeMode = value ? GuiAutoSize.Both : GuiAutoSize.None;
    }

    /// <summary>How the field follows its text.</summary>
    public GuiAutoSize AutoSizeMode
    {
        get => _autoSize;
        set
        {
            if (_autoSize != value)
            {
                _autoSize = value;
                OnTextChanged();
            }
        }
    }

    /// <summary>True to break lines wider than the field (never while the width follows the text).</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            if (_wordWrap != value)
            {
                _wordWrap = value;
                OnTextChanged();
            }
        }
    }

    /// <summary>The package font item the text is drawn with; null uses <see cref="GuiTextFormat.Font"/> or the root's font.</summary>
    public Packages.GuiPackageItem? FontItem
    {
        get => _fontItem;
        set
        {
            _fontItem = value;
            _spansDirty = true;
            OnTextChanged();
        }
    }

    /// <summary>The text without markup.</summary>
    public virtual string PlainText => _text;

    /// <summary>The width of the laid-out text (before shrinking).</summary>
    public float TextWidth => Layout.Width;

    /// <summary>The height of the laid-out text (before shrinking).</summary>
    public float TextHeight => Layout.Height;

    /// <summary>Counts the layouts built, so a subclass can tell when its positions are stale.</summary>
    protected int LayoutVersion { get; private set; }

    /// <summary>The text laid out for the current size and format.</summary>
    public GuiTextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Where the laid-out text's origin lies in the field (alignment), and the shrink scale.</summary>
    protected virtual (Vector2 Origin, float Scale) Placement
    {
        get
        {
            var layout = Layout;
            var scale = _shrink;
            var top = _format.VerticalAlign switch
            {
                GuiVerticalAlign.Middle => (Height - (layout.Height * scale)) / 2f,
                GuiVerticalAlign.Bottom => Height - (layout.Height * scale),
                _ => 0f,
            };
            return (new Vector2(0f, top), scale);
        }
    }

    protected internal override string GetText() => Text;

    protected internal override void SetText(string text) => Text = text;

    protected internal override Color GetColor() => Color;

    protected internal override void SetColor(Color color) => Color = color;

    /// <summary>The base style of the text from the format.</summary>
    protected GuiSpanStyle BaseStyle => new(_format.Color, _format.Size, _format.Bold, _format.Italic, _format.Underline, ResolveFont(_format.Font));

    /// <summary>Splits the text into spans again and lays it out anew (a setting of a subclass changed how it parses).</summary>
    protected void InvalidateSpans()
    {
        _spansDirty = true;
        OnTextChanged();
    }

    /// <summary>Splits the text into styled spans; plain text is one span.</summary>
    protected virtual void BuildSpans(List<TextSpan<GuiSpanStyle>> spans) => spans.Add(new TextSpan<GuiSpanStyle>(_text, BaseStyle));

    /// <summary>A font by name: a registered font, or a package font item's url; no name means <see cref="GuiConfig.DefaultFont"/>.</summary>
    protected GuiFont? ResolveFont(string? name)
    {
        if (_fontItem is { } item)
        {
            return Packages.GuiPackage.FontOf(item);
        }
        if (string.IsNullOrEmpty(name))
        {
            name = GuiConfig.DefaultFont;
        }
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (GuiFontManager.GetFont(name) is { } font)
        {
            return font;
        }
        return Packages.GuiPackage.GetItemByUrl(name) is { Type: Packages.GuiItemType.Font } fontItem ? Packages.GuiPackage.FontOf(fontItem) : null;
    }

    protected internal override void OnDraw(GuiDrawContext context)
    {
        var layout = Layout;
        if (layout.Runs.Count == 0)
        {
            return;
        }
        var (origin, scale) = Placement;
        var pushed = scale != 1f || origin != Vector2.Zero;
        if (pushed)
        {
            context.Push(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(origin), 1f);
        }
        try
        {
            var boxWidth = scale > 0f ? Width / scale : Width;
            var lines = layout.Lines;
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                var shift = _format.Align switch
                {
                    GuiAlign.Center => (boxWidth - line.Width) / 2f,
                    GuiAlign.Right => boxWidth - line.Width,
                    _ => 0f,
                };
                for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
                {
                    DrawRun(context, layout, layout.Runs[r], shift);
                }
            }
        }
        finally
        {
            if (pushed)
            {
                context.Pop();
            }
        }
    }

    private void DrawRun(GuiDrawContext context, GuiTextLayout layout, in TextRun<GuiSpanStyle> run, float shift)
    {
        var at = new Vector2(run.X + shift, run.Y);
        if (run.Image is GuiPicture image)
        {
            if (!image.Texture.IsReleased)
            {
                context.DrawQuad(image.Texture, image.Uv, new RectF(at.X, at.Y, run.Width, run.Height), Color.White);
            }
            return;
        }
        var style = run.Style;
        if (_format.ShadowOffset != Vector2.Zero)
        {
            DrawGlyphs(context, layout, run.Text, at + _format.ShadowOffset, style with { Color = _format.ShadowColor.WithAlpha(_format.ShadowColor.A * style.Color.A) }, run.Width);
        }
        if (_format.OutlineSize > 0f)
        {
            var o = _format.OutlineSize;
            var outline = style with { Color = _format.OutlineColor.WithAlpha(_format.OutlineColor.A * style.Color.A) };
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                DrawGlyphs(context, layout, run.Text, at + new Vector2(cos * o, sin * o), outline, run.Width);
            }
        }
        DrawGlyphs(context, layout, run.Text, at, style, run.Width);
        if (style.Underline)
        {
            var thickness = MathF.Max(1f, style.Size / 16f);
            context.FillRect(new RectF(at.X, at.Y + run.Height - (thickness * 1.5f), run.Width, thickness), style.Color);
        }
    }

    private static void DrawGlyphs(GuiDrawContext context, GuiTextLayout layout, string text, Vector2 at, GuiSpanStyle style, float width)
    {
        var slant = style.Italic ? 0.2f : 0f;
        if (style.Font is { IsBitmap: true } bitmap)
        {
            var scale = style.Size / bitmap.BitmapSize;
            var x = at.X;
            foreach (var rune in text.EnumerateRunes())
            {
                if (bitmap.TryGetGlyph(rune.Value, out var g))
                {
                    var p = g.Picture;
                    context.DrawQuad(p.Texture, p.Uv, new RectF(x + (g.OffsetX * scale), at.Y + (g.OffsetY * scale), p.Width * scale, p.Height * scale), style.Color);
                    x += g.Advance * scale;
                }
                else
                {
                    x += style.Size * 0.5f;
                }
            }
            return;
        }
        var font = layout.FontOf(style);
        context.DrawText(text, at, style.Size, style.Color, font, slant, width);
        if (style.Bold)
        {
            context.DrawText(text, at + new Vector2(GuiTextLayout.BoldOffset(style.Size), 0f), style.Size, style.Color, font, slant, width);
        }
    }

    protected override void OnSizeChanged()
    {
        base.OnSizeChanged();
        if (!_sizingToText && (_wordWrap || _autoSize == GuiAutoSize.Shrink))
        {
            _layoutDirty = true;
            if (_autoSize == GuiAutoSize.Height)
            {
                EnsureLayout();
            }
        }
    }

    /// <summary>Marks the styled spans stale (markup, fonts or images changed).</summary>
    protected void InvalidateText()
    {
        _spansDirty = true;
        OnTextChanged();
    }

    private void OnTextChanged()
    {
        _layoutDirty = true;
        if (_autoSize is GuiAutoSize.Both or GuiAutoSize.Height)
        {
            EnsureLayout();
        }
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty)
        {
            return;
        }
        _layoutDirty = false;
        LayoutVersion++;
        if (_spansDirty)
        {
            _spansDirty = false;
            _spans.Clear();
            BuildSpans(_spans);
        }
        var renderer = EngineRuntime.Current?.Backend.Renderer;
        var wrap = _wordWrap && _autoSize != GuiAutoSize.Both ? Width : float.PositiveInfinity;
        _layout.Build(_spans, wrap, _format.LetterSpacing, _format.LineSpacing, _format.Size, renderer, renderer is null ? null : GuiRoot.Instance?.Font);
        _shrink = 1f;
        switch (_autoSize)
        {
            case GuiAutoSize.Both:
                SizeToText(MathF.Ceiling(_layout.Width), MathF.Max(_format.Size, MathF.Ceiling(_layout.Height)));
                break;
            case GuiAutoSize.Height:
                SizeToText(Width, MathF.Max(_format.Size, MathF.Ceiling(_layout.Height)));
                break;
            case GuiAutoSize.Shrink when _layout.Width > 0f && _layout.Height > 0f:
                _shrink = MathF.Min(1f, MathF.Min(Width / _layout.Width, Height / _layout.Height));
                break;
        }
    }

    private void SizeToText(float width, float height)
    {
        _sizingToText = true;
        try
        {
            SetSize(width, height);
        }
        finally
        {
            _sizingToText = false;
        }
    }
}
