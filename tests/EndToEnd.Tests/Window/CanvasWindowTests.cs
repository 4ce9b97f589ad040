using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;
using Font = Orvane.Engine.Text.Font;
using Sprite = Orvane.Engine.UI.Picture;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>A canvas drawn by the engine into the window, checked pixel by pixel in a screenshot.</summary>
public sealed class CanvasWindowTests : CanvasWindowFixture
{
    private Picture Shoot()
    {
        Runtime.RunFrame(1f / 60f);
        Runtime.RunFrame(1f / 60f);
        return Shot();
    }

    [DisplayFact]
    public void Pictures_and_labels_draw_in_their_rectangles_and_a_clip_area_cuts_its_children()
    {
        Start();
        var fontPath = FontPath;

        // The screen's centre is the canvas origin: (160, 120) in pixels.
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        Add<Sprite>(canvas.Transform, "red", new Vector2(60f, 40f), new Vector2(-100f, 50f)).Color = Color.Red;
        var label = Add<Label>(canvas.Transform, "label", new Vector2(180f, 40f), new Vector2(60f, 50f));
        (label.Text, label.Font, label.FontSize, label.Alignment) = ("Canvas 你好", Font.FromFile(fontPath), 28f, Engine.Text.HorizontalTextAlignment.Right);
        var clip = Add<Sprite>(canvas.Transform, "clip", new Vector2(80f, 40f), new Vector2(0f, -60f));
        clip.Color = new Color(0f, 0f, 0.5f);
        clip.SceneObject.AddComponent<ClipArea>();
        Add<Sprite>(clip.Transform, "bar", new Vector2(200f, 20f), Vector2.Zero).Color = Color.Green;
        var shot = Shoot();

        // Red picture: pixels 30..90 across, 50..90 down, and nothing red beyond them.
        Assert.Equal(60 * 40, shot.CountIn(30, 50, 60, 40, Red));
        Assert.Equal(60 * 40, shot.CountIn(0, 0, 320, 240, Red));
        // The label's right-aligned text lies in its box (130..310, 50..90), mostly in its right half.
        var all = shot.CountIn(0, 0, 320, 240, Light);
        var inRight = shot.CountIn(220, 50, 90, 40, Light);
        Assert.True(inRight > all * 0.6, $"{inRight} of {all} light pixels in the right half of the label");
        Assert.Equal(all, shot.CountIn(130, 50, 180, 40, Light));
        // The bar is 200 wide, cut to the clip's 80 (120..200) across its 20 rows (170..190).
        Assert.Equal(80 * 20, shot.CountIn(0, 0, 320, 240, Green));
        Assert.Equal(80 * 20, shot.CountIn(120, 170, 80, 20, Green));
    }

    [DisplayFact]
    public void Text_on_a_scaled_canvas_is_scaled_with_it_and_stays_centred()
    {
        Start();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.DesignSize = new Vector2(640f, 480f); // half a canvas unit per pixel
        var label = Add<Label>(canvas.Transform, "label", new Vector2(600f, 100f), Vector2.Zero);
        (label.Text, label.Font, label.FontSize, label.Alignment) = ("画布界面：图片、文字", Font.FromFile(FontPath), 56f, Engine.Text.HorizontalTextAlignment.Center);
        var shot = Shoot();

        int left = int.MaxValue, right = -1;
        for (var y = 90; y < 150; y++)
        {
            for (var x = 0; x < 320; x++)
            {
                if (Light(shot[x, y]))
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            }
        }
        // Ten glyphs of 28 pixels: about 280 wide, centred on the screen's 160.
        Assert.InRange(right - left, 250, 290);
        Assert.InRange((left + right) / 2f, 157f, 163f);
    }
}
