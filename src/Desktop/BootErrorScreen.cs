/*
 * Builds the panel shown after a failed boot: a dark background, a coloured band, a fixed title
 * and a message wrapped to the screen width. The frame loop calls Show after each frame while a
 * failure stands, so the screen's name in the root serves as the mark that it is already up. Wrap
 * inserts the line breaks itself from estimated character widths, and Text places each field
 * between equal side margins.
 */
using Orvane.Engine;
using Orvane.Gui;

namespace Orvane.Desktop;

/// <summary>What the player sees when the boot failed: a full-screen panel with the failure line
/// and where the log is, above everything else on the interface.</summary>
internal static class BootErrorScreen
{
    public const string Name = "BootErrorScreen";

    public static void Show(GuiRoot root, string failure, string? logPath)
    {
        // Makes repeated calls harmless: only the first adds a screen, and later failure texts do
        // not replace it.
        if (root.GetChild(Name) is not null)
            return;
        float width = root.Width, height = root.Height;
        var screen = new GuiComponent { Name = Name };
        screen.SetSize(width, height);
        var background = new GuiGraph { Name = "background" };
        background.SetSize(width, height);
        background.DrawRect(0, Color.Clear, new Color(0.11f, 0.08f, 0.1f, 1f));
        screen.AddChild(background);
        var band = new GuiGraph { Name = "band" };
        band.SetXY(0, height * 0.3f);
        band.SetSize(width, 12);
        band.DrawRect(0, Color.Clear, new Color(0.78f, 0.24f, 0.2f, 1f));
        screen.AddChild(band);
        screen.AddChild(Text("title", "启动失败\nThe game could not start", 64, new Color(1f, 0.85f, 0.8f, 1f), height * 0.3f + 60, 200, width));
        // The failure text must not be empty, since its first character is read. The 160 matches
        // the two 80-unit margins set in Text.
        string body = Wrap(char.ToUpperInvariant(failure[0]) + failure[1..], 40, width - 160)
            + (logPath is null ? "" : "\n\n" + Wrap("The log is at " + logPath, 40, width - 160));
        screen.AddChild(Text("message", body, 40, Color.White, height * 0.3f + 300, height * 0.6f, width));
        root.AddChild(screen);
    }

    // Breaks at spaces (or anywhere in a long word) so no line runs past the width; widths are
    // estimated from the font size, ideographs a full em, other characters about half.
    private static string Wrap(string text, float fontSize, float width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        float used = 0;
        int lastSpace = -1;
        foreach (char c in text)
        {
            // At size 40 an ideograph counts 40 and a Latin letter 20.8, so a width of 1120 holds
            // 53 letters (1102.4) and the next one breaks the line.
            float w = fontSize * (c >= 0x2E80 ? 1f : 0.52f);
            // The length check lets a character wider than the whole line still take a line of its
            // own instead of emitting empty ones.
            if (used + w > width && line.Length > 0)
            {
                // A space at index 0 is no break point, as it would produce an empty line.
                if (lastSpace > 0)
                {
                    lines.Add(line.ToString(0, lastSpace));
                    // The space at the break is dropped, and the unfinished word after it moves to
                    // the next line, where its width is counted again.
                    string rest = line.ToString(lastSpace + 1, line.Length - lastSpace - 1);
                    line.Clear().Append(rest);
                    used = rest.Sum(r => fontSize * (r >= 0x2E80 ? 1f : 0.52f));
                }
                else
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    used = 0;
                }
                // The old index belongs to the line just emitted, and the carried-over word holds
                // no space.
                lastSpace = -1;
            }
            if (c == ' ')
                lastSpace = line.Length;
            line.Append(c);
            used += w;
        }
        lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    private static GuiTextField Text(string name, string text, float size, Color color, float y, float height, float width)
    {
        var field = new GuiTextField
        {
            Name = name,
            Text = text,
            FontSize = size,
            Color = color,
            Align = GuiAlign.Center,
            VerticalAlign = GuiVerticalAlign.Top,
            AutoSize = false,
        };
        field.SetXY(80, y);
        field.SetSize(width - 160, height);
        return field;
    }
}
