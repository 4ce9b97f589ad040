/*
 * Fills a parent with a fixed, repeatable arrangement of panels, images and texts, chosen from the
 * loop index alone. Each panel becomes the parent of the objects that follow it. The text fields
 * are also added to the caller's list, so that their contents can be changed later.
 */
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui;

namespace Orvane.Bench.Gui;

/// <summary>Builds the benchmark trees: panels of 20 objects (images from two atlases, plain and rich text) in two columns.</summary>
internal static class GuiBenchTree
{
    public static void Build(GuiComponent parent, int count, List<GuiTextField> texts)
    {
        var atlases = new[] { new Texture2D(256, 256), new Texture2D(256, 256) };
        var pictures = new[]
        {
            new GuiPicture(atlases[0], new RectF(0, 0, 64, 64)),
            new GuiPicture(atlases[0], new RectF(64, 0, 64, 64)),
            new GuiPicture(atlases[1], new RectF(0, 0, 64, 64)),
        };
        GuiComponent? panel = null;
        for (var i = 0; i < count; i++)
        {
            // The panel uses up an index itself, so a full one holds 19 children; index 0 creates
            // the first before any child needs it.
            if (i % 20 == 0)
            {
                panel = new GuiComponent { Name = "panel" + i };
                panel.SetSize(260f, 400f);
                // Four panels to a row: index 100 is panel 5, placed at x 260, y 410.
                panel.SetXY(i / 20 % 4 * 260f, i / 80 * 410f);
                parent.AddChild(panel);
                continue;
            }
            GuiObject child;
            // A full panel gets 9 images, 5 plain texts and 5 rich ones.
            switch (i % 4)
            {
                case 0:
                case 1:
                    child = new GuiImage { Picture = pictures[i % 3] };
                    child.SetSize(32f, 32f);
                    break;
                case 2:
                    var text = new GuiTextField { Text = "Label " + i, FontSize = 20f };
                    texts.Add(text);
                    child = text;
                    break;
                default:
                    var rich = new GuiRichTextField { Text = "[color=#ff0000]Gold[/color] " + i, FontSize = 20f };
                    texts.Add(rich);
                    child = rich;
                    break;
            }
            // Two columns of rows 40 apart: neighbours do not overlap.
            child.SetXY(i % 2 * 130f, i % 20 / 2 * 40f);
            panel!.AddChild(child);
        }
    }
}
