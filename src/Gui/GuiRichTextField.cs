using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// Text with colour markup: "[color=#rrggbb]..[/color]" (nestable; "#rrggbbaa" too). Tags that do
/// not parse are shown as written.
/// </summary>
public sealed class GuiRichTextField : GuiTextField
{
    public override string PlainText => string.Join('\n', Parse(Text, Color).Select(l => string.Concat(l.Select(r => r.Text))));

    /// <summary>Splits marked-up text into lines of coloured runs.</summary>
    public static List<List<GuiTextRun>> Parse(string text, Color baseColor)
    {
        var lines = new List<List<GuiTextRun>> { new() };
        var colours = new Stack<Color>();
        colours.Push(baseColor);
        var piece = new System.Text.StringBuilder();
        void Flush()
        {
            if (piece.Length > 0)
            {
                lines[^1].Add(new GuiTextRun(piece.ToString(), colours.Peek()));
                piece.Clear();
            }
        }
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush();
                lines.Add([]);
                i++;
                continue;
            }
            if (c == '[')
            {
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(tag[6..], out var colour))
                    {
                        Flush();
                        colours.Push(colour);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 1)
                    {
                        Flush();
                        colours.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            piece.Append(c);
            i++;
        }
        Flush();
        return lines;
    }

    protected internal override List<List<GuiTextRun>> BuildLines() => Parse(Text, Color);
}
