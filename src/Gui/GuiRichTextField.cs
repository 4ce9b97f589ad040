/*
 * Turns a marked-up string into styled spans and maps clicks back to links. The private Parse does
 * the work: it scans the text once, keeps a stack of open tags and cuts a new span wherever the
 * style changes. BuildSpans runs it for the layout and fills the link list, while PlainText and
 * the public overloads run it on their own lists. A link's index, stored in the span style, joins
 * the two halves: LinkAt finds the run under a point and looks its target up by that index.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Text;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// Text with markup: "[color=#rrggbb]" (or "#rrggbbaa"), "[b]", "[i]", "[u]", "[size=N]",
/// "[font=name]" and their closing tags (nestable), "[img]ui://..[/img]" for a package picture in
/// the line, and "[url=target]..[/url]" (or "[url]target[/url]") for links: a click on a link
/// dispatches <see cref="GuiEvents.Link"/> with the target as data. Tags that do not parse are
/// shown as written. Markup is parsed when the text changes, not per frame.
/// </summary>
public sealed class GuiRichTextField : GuiTextField
{
    /// <summary>
    /// Position in this list equals the Link number in the styles of the laid-out runs, so the list
    /// and the layout must come from the same parse.
    /// </summary>
    private readonly List<string> _links = [];
    private string? _plain;
    private GuiRichTextOptions _options = new();

    public GuiRichTextField()
    {
        OnClick.Add(OnClicked);
    }

    /// <summary>How links and inline pictures are shown; setting it lays the text out anew.</summary>
    public GuiRichTextOptions Options
    {
        get => _options;
        set
        {
            // Negated so that NaN is refused too; a plain "<= 0" test would let it through.
            if (!(value.MaxImageScale > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value.MaxImageScale, $"{this}: the picture height limit must be positive.");
            }
            if (value == _options)
            {
                return;
            }
            _options = value;
            _plain = null;
            InvalidateSpans();
        }
    }

    /// <summary>The targets of the text's links, by link index.</summary>
    public IReadOnlyList<string> Links
    {
        get
        {
            // Read for its side effect: bringing the layout up to date runs BuildSpans, which
            // fills the list.
            _ = Layout;
            return _links;
        }
    }

    public override string PlainText
    {
        get
        {
            if (_plain is null)
            {
                var spans = new List<TextSpan<GuiSpanStyle>>();
                Parse(Text, BaseStyle, _options, spans, null, null);
                _plain = string.Concat(spans.Where(s => s.Image is null).Select(s => s.Text));
            }
            return _plain;
        }
    }

    /// <summary>Splits marked-up text into styled spans (and link targets into <paramref name="links"/>), with the default options.</summary>
    public static List<TextSpan<GuiSpanStyle>> Parse(string text, GuiSpanStyle baseStyle, List<string>? links = null) => Parse(text, baseStyle, new GuiRichTextOptions(), links);

    /// <summary>Splits marked-up text into styled spans (and link targets into <paramref name="links"/>).</summary>
    public static List<TextSpan<GuiSpanStyle>> Parse(string text, GuiSpanStyle baseStyle, GuiRichTextOptions options, List<string>? links = null)
    {
        var spans = new List<TextSpan<GuiSpanStyle>>();
        Parse(text, baseStyle, options, spans, links, null);
        return spans;
    }

    /// <summary>The link target at a point of the field's space, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        // Fetched before _links is indexed, since building the layout refills that list.
        var layout = Layout;
        var (origin, scale) = Placement;
        if (scale <= 0f)
        {
            return null;
        }
        // Undoes the placement, so the point, the box width and the runs are compared in the
        // layout's own units.
        var p = (local - origin) / scale;
        var boxWidth = Width / scale;
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // Run positions do not include the alignment, so it is added here. With a box 200 wide
            // and a line of 120, centring shifts by 40 and right alignment by 80.
            var shift = Align switch
            {
                GuiAlign.Center => (boxWidth - line.Width) / 2f,
                GuiAlign.Right => boxWidth - line.Width,
                _ => 0f,
            };
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = layout.Runs[r];
                // A negative Link marks a run outside links. The right and bottom edges are
                // excluded, so a point on the border of two adjoining runs hits only the second.
                if (run.Style.Link >= 0 && p.X >= run.X + shift && p.X < run.X + shift + run.Width && p.Y >= run.Y && p.Y < run.Y + run.Height)
                {
                    return _links[run.Style.Link];
                }
            }
        }
        return null;
    }

    protected override void BuildSpans(List<TextSpan<GuiSpanStyle>> spans)
    {
        // Parse numbers links from 0 on each run, so leftover targets would make the indices point
        // at the wrong entries.
        _links.Clear();
        _plain = null;
        Parse(Text, BaseStyle, _options, spans, _links, ResolveFont);
    }

    private void OnClicked(GuiEventContext context)
    {
        // The second Links read happens only when the field is empty; it forces the layout, so
        // links of text not laid out yet are still found.
        if (!OnStage || _links.Count == 0 && Links.Count == 0)
        {
            return;
        }
        if (LinkAt(GlobalToLocal(context.PointerPosition)) is { } target)
        {
            DispatchEvent(GuiEvents.Link, target);
        }
    }

    /// <summary>
    /// Link numbers start at 0 even when links is null, so a list passed in must start empty for
    /// them to match.
    /// </summary>
    private static void Parse(string text, GuiSpanStyle baseStyle, GuiRichTextOptions options, List<TextSpan<GuiSpanStyle>> spans, List<string>? links, Func<string?, GuiFont?>? fonts)
    {
        // Holds the style in force before the tag opened, which the closing tag restores.
        var stack = new List<(string Tag, GuiSpanStyle Style)>();
        var style = baseStyle;
        var piece = new StringBuilder();
        var linkCount = 0;
        // Must run before the style changes, because the pending characters belong to the old one.
        void Flush()
        {
            if (piece.Length > 0)
            {
                spans.Add(new TextSpan<GuiSpanStyle>(piece.ToString(), style));
                piece.Clear();
            }
        }
        void Open(string tag, GuiSpanStyle next)
        {
            Flush();
            stack.Add((tag, style));
            style = next;
        }
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // Takes the nearest bracket. In "[a[b]" the tag read is "a[b", which is unknown, so
            // "[" becomes text and the scan later finds "[b]".
            var close = c == '[' ? text.IndexOf(']', i + 1) : -1;
            if (close > i)
            {
                var tag = text.AsSpan(i + 1, close - i - 1);
                var next = close + 1;
                var handled = true;
                if (tag.Length > 1 && tag[0] == '/')
                {
                    var name = tag[1..].ToString().ToLowerInvariant();
                    var open = stack.FindLastIndex(s => s.Tag == name);
                    // Only the innermost open tag can be closed. In "[b][i]x[/b]" the "b" is at 0
                    // but the top is at 1, so "[/b]" is shown as written and the style stays.
                    if (open >= 0 && open == stack.Count - 1)
                    {
                        Flush();
                        style = stack[open].Style;
                        stack.RemoveAt(open);
                    }
                    else
                    {
                        handled = false;
                    }
                }
                else if (Equals(tag, "b"))
                {
                    Open("b", style with { Bold = true });
                }
                else if (Equals(tag, "i"))
                {
                    Open("i", style with { Italic = true });
                }
                else if (Equals(tag, "u"))
                {
                    Open("u", style with { Underline = true });
                }
                else if (Value(tag, "color") is { Length: > 0 } hex && Color.TryParseHex(hex, out var colour))
                {
                    Open("color", style with { Color = colour });
                }
                else if (Value(tag, "size") is { Length: > 0 } sizeText && float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && size <= 1024f)
                {
                    Open("size", style with { Size = size });
                }
                else if (Value(tag, "font") is { Length: > 0 } fontName && fonts?.Invoke(fontName.ToString()) is { } font)
                {
                    Open("font", style with { Font = font });
                }
                else if (Equals(tag, "img") && text.IndexOf("[/img]", next, StringComparison.OrdinalIgnoreCase) is var end and > 0)
                {
                    var url = text[next..end].Trim();
                    // When pictures are off or the address gives none, no span is added, but the
                    // tag and its address are still skipped.
                    if (options.ShowImages && Packages.GuiPackage.GetItemByUrl(url)?.Picture is { } picture)
                    {
                        Flush();
                        var limit = style.Size * options.MaxImageScale;
                        // Shrinks only, keeping proportions. At font size 20 and a limit of 1.5, a
                        // picture 80 by 60 may be 30 high, so it is scaled by 0.5 to 40 by 30.
                        var scale = picture.Height > limit ? limit / picture.Height : 1f;
                        spans.Add(new TextSpan<GuiSpanStyle>(string.Empty, style, picture, picture.Width * scale, picture.Height * scale));
                    }
                    next = end + "[/img]".Length;
                }
                else if (Equals(tag, "url") && text.IndexOf("[/url]", next, StringComparison.OrdinalIgnoreCase) is var urlEnd and > 0)
                {
                    // The target doubles as the visible text and is taken literally, so markup
                    // inside it is not parsed.
                    var target = text[next..urlEnd];
                    links?.Add(target);
                    Flush();
                    spans.Add(new TextSpan<GuiSpanStyle>(target, LinkStyle(style, options, linkCount++)));
                    next = urlEnd + "[/url]".Length;
                }
                else if (Value(tag, "url") is { Length: > 0 } href)
                {
                    links?.Add(href.ToString());
                    // Unlike the short form, this leaves the tag open, so the link text may hold
                    // further tags until "[/url]".
                    Open("url", LinkStyle(style, options, linkCount++));
                }
                else
                {
                    handled = false;
                }
                if (handled)
                {
                    i = next;
                    continue;
                }
            }
            // An unhandled "[" is consumed alone; the characters after it are scanned afresh.
            piece.Append(c);
            i++;
        }
        // Emits the tail; tags left open simply last to the end of the text.
        Flush();
    }

    private static GuiSpanStyle LinkStyle(GuiSpanStyle style, GuiRichTextOptions options, int link) =>
        style with { Underline = style.Underline || options.UnderlineLinks, Color = options.LinkColor ?? style.Color, Link = link };

    private static bool Equals(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Gives the part after "=", as "20" for "size=20". The length test comes first to keep the
    /// index in range and turns "size=" into an empty result, which callers reject.
    /// </summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> tag, string name) =>
        tag.Length > name.Length + 1 && tag[name.Length] == '=' && tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)
            ? tag[(name.Length + 1)..]
            : default;
}
