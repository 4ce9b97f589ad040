using System.Text;

namespace Orvane.Engine.Text;

/// <summary>
/// Text broken into lines of placed runs, built once when the text, its format or the wrapping
/// width changes and drawn as often as needed. Words of letters wrap whole; CJK characters wrap
/// one by one, and closing punctuation never starts a line. Styles are the caller's: the layout
/// only compares them and measures through <see cref="ITextMetrics{TStyle}"/>.
/// </summary>
public sealed class TextLayout<TStyle>
    where TStyle : IEquatable<TStyle>
{
    private const string NoLineStart = "，。、；：？！）】》」』”’,.;:?!)]}%";

    private readonly List<TextRun<TStyle>> _runs = [];
    private readonly List<TextLine> _lines = [];
    private readonly StringBuilder _piece = new();
    private ITextMetrics<TStyle>? _metrics;
    private float _letterSpacing;

    public IReadOnlyList<TextRun<TStyle>> Runs => _runs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines with their spacing.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays out <paramref name="spans"/>, wrapping lines wider than <paramref name="maxWidth"/>
    /// (infinity: no wrapping). <paramref name="letterSpacing"/> is added after every character,
    /// <paramref name="lineSpacing"/> between lines; an empty line is as high as a line of
    /// <paramref name="emptyLineStyle"/>.
    /// </summary>
    public void Build(IReadOnlyList<TextSpan<TStyle>> spans, float maxWidth, float letterSpacing, float lineSpacing, TStyle emptyLineStyle, ITextMetrics<TStyle> metrics)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(metrics);
        _runs.Clear();
        _lines.Clear();
        _metrics = metrics;
        _letterSpacing = letterSpacing;
        Width = 0f;
        Height = 0f;
        var lineTop = 0f;
        var lineStart = 0;
        var x = 0f;
        var lineHeight = 0f;
        var pendingStyle = emptyLineStyle;
        var pendingX = 0f;
        var pendingWidth = 0f;
        var hasPending = false;

        void Flush()
        {
            if (hasPending && _piece.Length > 0)
            {
                _runs.Add(new TextRun<TStyle>(_piece.ToString(), pendingStyle, pendingX, 0f, pendingWidth, metrics.LineHeight(pendingStyle)));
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
                lineHeight = metrics.LineHeight(emptyLineStyle);
            }
            var width = 0f;
            for (var i = lineStart; i < _runs.Count; i++)
            {
                var run = _runs[i];
                // Runs share the line's bottom, so mixed sizes stand on one base.
                _runs[i] = run with { Y = lineTop + lineHeight - run.Height };
                width = MathF.Max(width, run.X + run.Width - (run.Image is null ? TrailingSpaces(run.Text, run.Style) : 0f));
            }
            _lines.Add(new TextLine(lineTop, lineHeight, width, lineStart, _runs.Count - lineStart));
            Width = MathF.Max(Width, width);
            Height = lineTop + lineHeight;
            lineTop += lineHeight + lineSpacing;
            lineStart = _runs.Count;
            x = 0f;
            lineHeight = 0f;
        }

        void Place(string atom, TStyle style, float width)
        {
            var perChar = _letterSpacing != 0f || metrics.PlacesCharactersSingly(style);
            if (!hasPending || !pendingStyle.Equals(style) || perChar)
            {
                Flush();
                pendingStyle = style;
                pendingX = x;
                hasPending = true;
            }
            _piece.Append(atom);
            pendingWidth += width;
            x += width;
            lineHeight = MathF.Max(lineHeight, metrics.LineHeight(style));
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
                _runs.Add(new TextRun<TStyle>(string.Empty, span.Style, x, 0f, span.ImageWidth, span.ImageHeight, image));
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

    /// <summary>The width of <paramref name="text"/> in <paramref name="style"/> with the letter spacing of the last build.</summary>
    public float Measure(string text, TStyle style)
    {
        if (text.Length == 0 || _metrics is null)
        {
            return 0f;
        }
        return _metrics.Measure(text, style) + (_letterSpacing * text.Length);
    }

    /// <summary>How far a line of <paramref name="lineWidth"/> is shifted right in a box of <paramref name="boxWidth"/>.</summary>
    public static float LineOffset(HorizontalTextAlignment alignment, float boxWidth, float lineWidth) => alignment switch
    {
        HorizontalTextAlignment.Center => (boxWidth - lineWidth) / 2f,
        HorizontalTextAlignment.Right => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>How far a block of <paramref name="height"/> is shifted down in a box of <paramref name="boxHeight"/>.</summary>
    public static float BlockOffset(VerticalTextAlignment alignment, float boxHeight, float height) => alignment switch
    {
        VerticalTextAlignment.Middle => (boxHeight - height) / 2f,
        VerticalTextAlignment.Bottom => boxHeight - height,
        _ => 0f,
    };

    private float TrailingSpaces(string text, TStyle style)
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
