using System.Text;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

/// <summary>
/// Text broken into lines of placed runs, built once when the text, its format or the wrapping
/// width changes and drawn as often as needed. Words of letters wrap whole; CJK characters wrap
/// one by one, and closing punctuation never starts a line.
/// </summary>
public sealed class GuiTextLayout
{
    private const string NoLineStart = "，。、；：？！）】》」』”’,.;:?!)]}%";

    private readonly List<GuiLaidRun> _runs = [];
    private readonly List<GuiTextLine> _lines = [];
    private readonly StringBuilder _piece = new();
    private IRenderer? _renderer;
    private IFont? _defaultFont;
    private float _letterSpacing;

    public IReadOnlyList<GuiLaidRun> Runs => _runs;

    public IReadOnlyList<GuiTextLine> Lines => _lines;

    /// <summary>The width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines with their spacing.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays out <paramref name="spans"/>, wrapping lines wider than <paramref name="maxWidth"/>
    /// (infinity: no wrapping). Measures with <paramref name="renderer"/> (null: the headless
    /// estimate) and <paramref name="defaultFont"/> for spans without a font.
    /// </summary>
    public void Build(IReadOnlyList<GuiTextSpan> spans, float maxWidth, float letterSpacing, float lineSpacing, float baseSize, IRenderer? renderer, IFont? defaultFont)
    {
        _runs.Clear();
        _lines.Clear();
        _renderer = renderer;
        _defaultFont = defaultFont;
        _letterSpacing = letterSpacing;
        Width = 0f;
        Height = 0f;
        var lineTop = 0f;
        var lineStart = 0;
        var x = 0f;
        var lineHeight = 0f;
        var pendingStyle = default(GuiSpanStyle);
        var pendingX = 0f;
        var pendingWidth = 0f;
        var hasPending = false;

        void Flush()
        {
            if (hasPending && _piece.Length > 0)
            {
                _runs.Add(new GuiLaidRun(_piece.ToString(), pendingStyle, pendingX, 0f, pendingWidth, LineHeightOf(pendingStyle)));
            }
            _piece.Clear();
            hasPending = false;
            pendingWidth = 0f;
        }

        void EndLine()
        {
            Flush();
            if (lineHeight <= 0f)
            {
                lineHeight = LineHeightOf(new GuiSpanStyle(Color.Black, baseSize, false, false, false, null));
            }
            var width = 0f;
            for (var i = lineStart; i < _runs.Count; i++)
            {
                var run = _runs[i];
                // Runs share the line's bottom, so mixed sizes stand on one base.
                _runs[i] = run with { Y = lineTop + lineHeight - run.Height };
                width = MathF.Max(width, run.X + run.Width - (run.Image is null ? TrailingSpaceWidth(run) : 0f));
            }
            _lines.Add(new GuiTextLine(lineTop, lineHeight, width, lineStart, _runs.Count - lineStart));
            Width = MathF.Max(Width, width);
            Height = lineTop + lineHeight;
            lineTop += lineHeight + lineSpacing;
            lineStart = _runs.Count;
            x = 0f;
            lineHeight = 0f;
        }

        void Place(string atom, GuiSpanStyle style, float width)
        {
            var perChar = _letterSpacing != 0f || style.Font is { IsBitmap: true };
            if (!hasPending || pendingStyle != style || perChar)
            {
                Flush();
                pendingStyle = style;
                pendingX = x;
                hasPending = true;
            }
            _piece.Append(atom);
            pendingWidth += width;
            x += width;
            lineHeight = MathF.Max(lineHeight, LineHeightOf(style));
            if (perChar)
            {
                Flush();
            }
        }

        foreach (var span in spans)
        {
            if (span.Image is { } image)
            {
                if (x > 0f && x + span.ImageWidth > maxWidth)
                {
                    EndLine();
                }
                Flush();
                _runs.Add(new GuiLaidRun(string.Empty, span.Style, x, 0f, span.ImageWidth, span.ImageHeight, image));
                x += span.ImageWidth;
                lineHeight = MathF.Max(lineHeight, span.ImageHeight);
                continue;
            }
            var text = span.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    EndLine();
                    i++;
                    continue;
                }
                if (text[i] == '\r')
                {
                    i++;
                    continue;
                }
                var end = AtomEnd(text, i);
                var atom = text[i..end];
                i = end;
                var width = Measure(atom, span.Style);
                var visible = width - TrailingSpaces(atom, span.Style);
                if (x > 0f && x + visible > maxWidth && NoLineStart.IndexOf(atom[0]) < 0)
                {
                    EndLine();
                }
                if (x == 0f && visible > maxWidth && atom.Length > 1)
                {
                    // A word wider than the line is cut where it no longer fits.
                    foreach (var rune in atom.EnumerateRunes())
                    {
                        var c = rune.ToString();
                        var w = Measure(c, span.Style);
                        if (x > 0f && x + w > maxWidth && !Rune.IsWhiteSpace(rune))
                        {
                            EndLine();
                        }
                        Place(c, span.Style, w);
                    }
                    continue;
                }
                Place(atom, span.Style, width);
            }
        }
        EndLine();
    }

    /// <summary>The width of <paramref name="text"/> in <paramref name="style"/>, letter spacing included.</summary>
    public float Measure(string text, GuiSpanStyle style)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        var spacing = _letterSpacing * text.Length;
        if (style.Font is { IsBitmap: true } bitmap)
        {
            var scale = style.Size / bitmap.BitmapSize;
            var w = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                w += bitmap.TryGetGlyph(rune.Value, out var g) ? g.Advance * scale : style.Size * 0.5f;
            }
            return w + spacing;
        }
        var width = _renderer is null
            ? NullBackend.EstimateTextSize(text, style.Size).X
            : _renderer.MeasureText(FontOf(style), text, style.Size).X;
        return width + (style.Bold ? BoldOffset(style.Size) : 0f) + spacing;
    }

    /// <summary>The height of a line of text in <paramref name="style"/>.</summary>
    public float LineHeightOf(GuiSpanStyle style)
    {
        if (style.Font is { IsBitmap: true } bitmap)
        {
            return bitmap.BitmapLineHeight * style.Size / bitmap.BitmapSize;
        }
        return _renderer is null ? style.Size : _renderer.MeasureText(FontOf(style), "A", style.Size).Y;
    }

    /// <summary>How far the second stroke of bold text is shifted.</summary>
    public static float BoldOffset(float size) => MathF.Max(1f, size / 28f);

    /// <summary>The renderer font of a style: its outline font, else the default.</summary>
    public IFont? FontOf(GuiSpanStyle style) =>
        style.Font is { IsBitmap: false } font && _renderer is not null ? font.GetRendererFont(_renderer) : _defaultFont;

    private float TrailingSpaceWidth(GuiLaidRun run) => TrailingSpaces(run.Text, run.Style);

    private float TrailingSpaces(string text, GuiSpanStyle style)
    {
        var n = 0;
        while (n < text.Length && text[text.Length - 1 - n] == ' ')
        {
            n++;
        }
        return n == 0 ? 0f : n == text.Length ? Measure(text, style) : Measure(text[^n..], style);
    }

    // A word of non-wide characters with its trailing spaces, or one wide character.
    private static int AtomEnd(string text, int start)
    {
        var c = text[start];
        if (IsWide(c) || char.IsHighSurrogate(c))
        {
            var end = start + (char.IsHighSurrogate(c) && start + 1 < text.Length ? 2 : 1);
            // Closing punctuation stays with the character before it.
            while (end < text.Length && NoLineStart.IndexOf(text[end]) >= 0)
            {
                end++;
            }
            return end;
        }
        var i = start;
        while (i < text.Length && text[i] != ' ' && text[i] != '\n' && text[i] != '\r' && !IsWide(text[i]))
        {
            i++;
        }
        while (i < text.Length && text[i] == ' ')
        {
            i++;
        }
        return i == start ? start + 1 : i;
    }

    private static bool IsWide(char c) => c >= 0x2E80;
}
