/*
 * Turns log text with colour, bold and italic tags into plain text or terminal escape sequences.
 * Both public methods run the same left-to-right scan in Convert, so they recognise exactly the
 * same tags. TryApply updates the open colours and the bold and italic depths, and AnsiState
 * rebuilds the terminal style from them after each accepted tag. That state is local to one call,
 * so markup left open in one text does not carry into the next.
 */
using System.Globalization;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// The log's colour markup: <c>&lt;color=#rrggbb&gt;..&lt;/color&gt;</c> (also #rrggbbaa and a few
/// colour names), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>. Unknown tags stay as they are.
/// </summary>
public static class LogMarkup
{
    private static readonly Dictionary<string, string> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#ff0000", ["green"] = "#00ff00", ["blue"] = "#0000ff", ["yellow"] = "#ffff00",
        ["white"] = "#ffffff", ["black"] = "#000000", ["cyan"] = "#00ffff", ["magenta"] = "#ff00ff",
        ["orange"] = "#ffa500", ["grey"] = "#808080", ["gray"] = "#808080",
    };

    /// <summary>Removes the markup tags and keeps the text.</summary>
    public static string Strip(string text) => Convert(text, ansi: false);

    /// <summary>Turns the markup into ANSI escape sequences for a terminal.</summary>
    public static string ToAnsi(string text) => Convert(text, ansi: true);

    private static string Convert(string text, bool ansi)
    {
        if (text.IndexOf('<') < 0)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        var colours = new Stack<string>();
        var bold = 0;
        var italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // The search takes the nearest '>', even past another '<'. In "a < b <i>x" the
                // first candidate is " b <i", which is refused; only its '<' is copied, so the
                // scan still reaches the real <i>.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colours, ref bold, ref italic))
                    {
                        if (ansi)
                        {
                            sb.Append(AnsiState(colours, bold, italic));
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            sb.Append(c);
            i++;
        }

        // Tags left open would style whatever the terminal prints next. When all are closed, the
        // last AnsiState was already a bare reset.
        if (ansi && (colours.Count > 0 || bold > 0 || italic > 0))
        {
            sb.Append("\u001b[0m");
        }

        return sb.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<string> colours, ref int bold, ref int italic)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            if (NamedColours.TryGetValue(value, out var named))
            {
                value = named;
            }

            // Returning before the push leaves the state untouched, and the caller then copies the
            // tag as text.
            if (!Color.TryParseHex(value, out var colour))
            {
                return false;
            }

            colours.Push(string.Create(CultureInfo.InvariantCulture, $"\u001b[38;2;{colour.R8};{colour.G8};{colour.B8}m"));
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with no open colour is still accepted, so it vanishes from the output.
            if (colours.Count > 0)
            {
                colours.Pop();
            }

            return true;
        }

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stopping at 0 keeps a stray </b> from cancelling a later <b>.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        return false;
    }

    private static string AnsiState(Stack<string> colours, int bold, int italic)
    {
        // Starting from a reset lets a closing tag restore the outer style: after
        // "<b><color=red>x</color>" this gives reset, then bold.
        var s = "\u001b[0m";
        if (bold > 0)
        {
            s += "\u001b[1m";
        }

        if (italic > 0)
        {
            s += "\u001b[3m";
        }

        if (colours.Count > 0)
        {
            s += colours.Peek();
        }

        return s;
    }
}
