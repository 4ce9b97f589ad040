/*
 * Checks filters, masks, clips and outlined ellipses by the pixels they leave in a real window.
 * Each test opens a window, builds a tree on a black square, runs two frames, saves a screenshot
 * and compares chosen points with colours worked out beforehand. Children are drawn in the order
 * they are added, so the black square has to come first. Two of the tests also send points through
 * HitTestAt, since a part that a mask cuts away must not take hits either.
 */
using Orvane.Engine;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Tests;

/// <summary>Filters and masks drawn into a real window (1080 x 1920 design shown 1:1) and checked pixel by pixel.</summary>
public sealed class WindowFilterTests
{
    /// <summary>
    /// Returns the graph after adding it to the parent, so a caller can still set a filter on it,
    /// turn it or make it the parent's mask.
    /// </summary>
    private static GuiGraph Square(GuiComponent parent, float x, float y, float size, Color colour)
    {
        var g = new GuiGraph();
        g.SetSize(size, size);
        g.SetXY(x, y);
        g.DrawRect(0, Color.Clear, colour);
        parent.AddChild(g);
        return g;
    }

    /// <summary>
    /// Passes when each channel is within the tolerance; alpha is ignored. Checks for cut-away
    /// areas pass 2 instead of 10, so that even a faint remainder of colour fails.
    /// </summary>
    private static void Near(int r, int g, int b, Color32 actual, string what, int tolerance = 10) =>
        Assert.True(Math.Abs(r - actual.R) <= tolerance && Math.Abs(g - actual.G) <= tolerance && Math.Abs(b - actual.B) <= tolerance,
            $"{what}: expected ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");

    /// <summary>
    /// The caller owns the window and must dispose it. The size equals the design size, so layout
    /// coordinates can be used directly as screenshot coordinates.
    /// </summary>
    private static RaylibBackend OpenWindow() => new(new RaylibBackendOptions
    {
        Width = 1080,
        Height = 1920,
        FontPath = WindowDrawingTests.FontPath(),
        KeepLastFrame = true,
        Log = _ => { },
    });

    [DisplayFact]
    public void Colour_filters_blur_and_rotated_masks_change_the_drawn_pixels()
    {
        using var backend = OpenWindow();
        using var stage = new GuiTestStage(backend: backend, loadPackage: false);
        var root = stage.Stage;
        Square(root, 0, 0, 1080, Color.Black);

        // Red squares: plain, grey, brighter, hue-turned; a white bar blurred; a rotated mask.
        Square(root, 100, 100, 100, Color.Red);
        // Grey replaces the channels with the luminance, and pure red weighs about 0.3 of white:
        // 0.299 x 255 is 76.
        Square(root, 300, 100, 100, Color.Red).Filter = new GuiColorFilter().Grey();
        // Brightness is added to each channel: 0.5 + 0.4 = 0.9 gives 230, and 0 + 0.4 gives 102.
        // Half red is used because full red would be cut off at 255 and hide the sum.
        Square(root, 500, 100, 100, new Color(0.5f, 0f, 0f)).Filter = new GuiColorFilter().AdjustBrightness(0.4f);
        // The filter sits on the parent and not on the square, so this also checks that a filter
        // reaches children. A value of 2/3 turns the hue by 120 degrees, from red to green.
        var turned = new GuiComponent { Filter = new GuiColorFilter().AdjustHue(2f / 3f) };
        turned.SetSize(1080, 1920);
        root.AddChild(turned);
        Square(turned, 700, 100, 100, Color.Red);
        // Nested colour filters combine as one matrix, the inner one first: grey then brighter;
        // darker then more contrast (the other order would leave the red full).
        foreach (var (y, outer, inner) in new[]
        {
            (100f, new GuiColorFilter().AdjustBrightness(0.4f), new GuiColorFilter().Grey()),
            (250f, new GuiColorFilter().AdjustContrast(1f), new GuiColorFilter().AdjustBrightness(-0.5f)),
        })
        {
            // First pair: red becomes grey 76, then 0.4 x 255 = 102 is added, giving 178. Second
            // pair: red drops from 1 to 0.5, the level that contrast leaves alone, so it stays at
            // 128, while green and blue are pushed below zero and end at 0.
            var nest = new GuiComponent { Filter = outer };
            nest.SetSize(1080, 1920);
            root.AddChild(nest);
            Square(nest, 900, y, 100, Color.Red).Filter = inner;
        }

        // The square covers (100, 400) to (120, 420). The two samples below are its centre (110,
        // 410) and a point 10 pixels beyond its right edge, (130, 410).
        Square(root, 100, 400, 20, Color.White).Filter = new GuiBlurFilter(12f);

        var masked = new GuiComponent();
        masked.SetSize(1080, 1920);
        root.AddChild(masked);
        Square(masked, 400, 400, 400, Color.Green);
        var window = Square(masked, 600, 600, 200, Color.White);
        // SetPivot comes after the square has been placed, and the square stays where it was, so
        // its centre is (600 + 100, 600 + 100) = (700, 700). Where SetXY follows SetPivot instead,
        // as with the turned clip in the last test, the coordinates name the centre.
        window.SetPivot(0.5f, 0.5f, asAnchor: true);
        window.Rotation = 45f;
        // The mask must be one of the component's children. It only gives the shape and is not
        // painted itself, which is why the centre is expected to be green and not white.
        masked.Mask = window;

        // Text turned a quarter round runs down the screen from its corner.
        var turnedText = new GuiTextField { TextFormat = new GuiTextFormat { Size = 40f, Color = Color.White }, Text = "■■■■■", Rotation = 90f };
        // The turn is clockwise about the top-left corner, so the line runs down from y 1000 and
        // its height extends to the left of x 1000.
        turnedText.SetXY(1000f, 1000f);
        root.AddChild(turnedText);

        stage.Frames(2);
        var path = Path.Combine(stage.Root, "filters.png");
        backend.Renderer.Screenshot(path);
        var shot = Texture2D.LoadPng(File.ReadAllBytes(path));

        Near(255, 0, 0, shot.GetPixel32(150, 150), "unfiltered red");
        Near(76, 76, 76, shot.GetPixel32(350, 150), "grey red (its luminance)");
        Near(230, 102, 102, shot.GetPixel32(550, 150), "brightened dark red", 14);
        var hue = shot.GetPixel32(750, 150);
        // Bounds are used in place of an exact colour, because a hue turn that keeps the luminance
        // does not give full green.
        Assert.True(hue.G > 100 && hue.R < 40 && hue.B < 40, $"red turned by 120 degrees is green, got ({hue.R}, {hue.G}, {hue.B})");
        Near(178, 178, 178, shot.GetPixel32(950, 150), "red made grey inside a brightening filter");
        Near(128, 0, 0, shot.GetPixel32(950, 300), "red darkened inside a contrast filter");

        var centre = shot.GetPixel32(110, 410);
        var beside = shot.GetPixel32(130, 410);
        Assert.True(centre.R is > 20 and < 240, $"a blurred white bar is no longer full white at its centre: {centre.R}");
        Assert.True(beside.R > 5, $"the blur spreads beyond the bar: {beside.R}");

        // The mask turns about its centre (700, 700): a diamond reaching 141 pixels out.
        Near(0, 255, 0, shot.GetPixel32(700, 700), "masked green at the mask's centre");
        // This point lies 125 pixels above the centre, inside the diamond's reach of 141 but
        // outside the unturned square, whose top edge is at y 600.
        Near(0, 255, 0, shot.GetPixel32(700, 575), "inside the turned mask's top corner");
        Near(0, 0, 0, shot.GetPixel32(450, 450), "green cut away outside the turned mask", 2);
        // Here the offsets from the centre add up to 90 + 90 = 180, more than 141, although the
        // unturned square would have covered the point.
        Near(0, 0, 0, shot.GetPixel32(790, 790), "green cut away at the far corner", 2);
        int down = 0, across = 0;
        // Counts white pixels in two areas: 'down' scans 50 x 200 pixels left of and below the
        // corner, where the turned text belongs. 'across' scans the 50 x 50 area right of and
        // above it, visiting each pixel four times, which does no harm because the count must be
        // zero.
        for (var a = 0; a < 200; a++)
        {
            for (var b = 0; b < 50; b++)
            {
                down += shot.GetPixel32(950 + b, 1000 + a).R > 200 ? 1 : 0;
                across += shot.GetPixel32(1001 + (a / 4), 950 + b).R > 200 ? 1 : 0;
            }
        }
        Assert.True(down > 200 && across == 0, $"turned text: {down} white pixels below its corner, {across} beside it");
        // Hit testing follows the mask: the green square answers at the centre but not at (790,
        // 790), where it has been cut away.
        Assert.Same(masked.Children[0], root.HitTestAt(new System.Numerics.Vector2(700, 700)));
        Assert.NotSame(masked.Children[0], root.HitTestAt(new System.Numerics.Vector2(790, 790)));
    }

    /// <summary>
    /// Puts the same ellipse through four situations. Each one checks a point that would have
    /// another colour if the turn, filter or mask were applied to the box and not to the shape.
    /// </summary>
    [DisplayFact]
    public void Outlined_ellipses_keep_fill_rim_and_outside_when_turned_filtered_and_masked()
    {
        using var backend = OpenWindow();
        using var stage = new GuiTestStage(backend: backend, loadPackage: false);
        var root = stage.Stage;
        Square(root, 0, 0, 1080, Color.Black);
        // The box is 200 x 100 and the 10 pixel outline lies inside it. For the ellipse at (100,
        // 100), a point 4 pixels above the bottom end is blue and one 14 pixels above it is
        // already red.
        GuiGraph Ellipse(GuiComponent parent, float x, float y)
        {
            var g = new GuiGraph();
            g.SetSize(200, 100);
            g.SetXY(x, y);
            g.DrawEllipse(10, Color.Blue, Color.Red);
            parent.AddChild(g);
            return g;
        }

        // Plain; a quarter turn about its centre (700, 150); grey; inside a turned mask (a diamond
        // about (200, 450) reaching 85 pixels out).
        Ellipse(root, 100, 100);
        // The quarter turn swaps the extents about the centre, so the ellipse covers x 650 to 750
        // and y 50 to 250. The point (630, 150), inside it before the turn, must now be black.
        var turned = Ellipse(root, 600, 100);
        turned.SetPivot(0.5f, 0.5f, asAnchor: true);
        turned.Rotation = 90f;
        Ellipse(root, 100, 650).Filter = new GuiColorFilter().Grey();
        var masked = new GuiComponent();
        masked.SetSize(1080, 1080);
        root.AddChild(masked);
        Ellipse(masked, 100, 400);
        // The square of 120 is centred on (200, 450) and reaches 60 x 1.414 = 85 pixels once
        // turned. (125, 450) is 75 away and stays red, while (105, 450) is 95 away and loses the
        // blue outline it would show without the mask.
        var window = Square(masked, 140, 390, 120, Color.White);
        window.SetPivot(0.5f, 0.5f, asAnchor: true);
        window.Rotation = 45f;
        masked.Mask = window;

        stage.Frames(2);
        var path = Path.Combine(stage.Root, "ellipses.png");
        backend.Renderer.Screenshot(path);
        var shot = Texture2D.LoadPng(File.ReadAllBytes(path));

        Near(255, 0, 0, shot.GetPixel32(200, 150), "fill");
        Near(0, 0, 255, shot.GetPixel32(105, 150), "outline at the left end");
        Near(0, 0, 255, shot.GetPixel32(200, 196), "outline at the bottom");
        Near(255, 0, 0, shot.GetPixel32(200, 186), "fill just inside the outline");
        Near(0, 0, 0, shot.GetPixel32(105, 105), "outside, in the box's corner", 2);
        Near(0, 0, 255, shot.GetPixel32(700, 55), "turned: outline at the top end");
        Near(255, 0, 0, shot.GetPixel32(700, 150), "turned: fill");
        Near(0, 0, 0, shot.GetPixel32(630, 150), "turned: outside, where it lay before the turn", 2);
        Near(76, 76, 76, shot.GetPixel32(200, 700), "grey fill (the red's luminance)");
        Near(0, 0, 0, shot.GetPixel32(105, 655), "grey: outside", 2);
        Near(255, 0, 0, shot.GetPixel32(200, 450), "masked fill at the mask's centre");
        Near(255, 0, 0, shot.GetPixel32(125, 450), "masked fill inside the diamond");
        Near(0, 0, 0, shot.GetPixel32(105, 450), "masked outline cut away outside the diamond", 2);
    }

    /// <summary>
    /// Goes through masks of other shapes than a rectangle, and a clip that is no longer parallel
    /// to the screen. The content holds half-clear colour, a filter and text, each of which could
    /// go wrong when it is cut.
    /// </summary>
    [DisplayFact]
    public void Ellipse_and_picture_masks_and_a_turned_clip_cut_exactly_text_included()
    {
        using var backend = OpenWindow();
        using var stage = new GuiTestStage(backend: backend, loadPackage: false);
        var root = stage.Stage;
        stage.Stage.FontPath = WindowDrawingTests.FontPath();
        Square(root, 0, 0, 1080, Color.Black);

        // An ellipse mask (100, 100)-(500, 300) over a green box in its left half and a half-clear
        // white one (250, 150)-(450, 250) over the green and over nothing.
        var oval = new GuiComponent();
        // The children's positions are relative to (100, 100), so the veil at local (150, 50)
        // appears at (250, 150) on screen.
        oval.SetSize(400, 200);
        oval.SetXY(100, 100);
        root.AddChild(oval);
        var green = new GuiGraph();
        green.SetSize(200, 200);
        green.DrawRect(0, Color.Clear, Color.Green);
        oval.AddChild(green);
        var veil = new GuiGraph();
        veil.SetSize(200, 100);
        veil.SetXY(150, 50);
        // Half-clear white must blend once only: over green it gives (128, 255, 128) and over
        // black 128 in each channel. If drawing through the mask applied the alpha twice, the
        // black part would come out near 64.
        veil.DrawRect(0, Color.Clear, new Color(1f, 1f, 1f, 0.5f));
        oval.AddChild(veil);
        var ellipse = new GuiGraph();
        ellipse.SetSize(400, 200);
        ellipse.DrawEllipse(0, Color.Clear, Color.White);
        oval.AddChild(ellipse);
        oval.Mask = ellipse;

        // A picture whose top-left and bottom-right quarters are opaque masks a red box (600, 100)-(800, 300).
        var pixels = new Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // A pixel is opaque when x and y fall into the same half: (0, 0) and (7, 7) are,
                // (7, 0) and (0, 7) are not. The colour is white throughout, so the quarters
                // differ by alpha alone.
                pixels.SetPixel32(x, y, new Color32(255, 255, 255, (byte)((x < 4) == (y < 4) ? 255 : 0)));
            }
        }
        // It sits in a brightening filter, which must colour the red only, not the cut-away quarters.
        var brighter = new GuiComponent { Filter = new GuiColorFilter().AdjustBrightness(0.4f) };
        brighter.SetSize(1080, 1920);
        root.AddChild(brighter);
        var quarters = new GuiComponent();
        quarters.SetSize(200, 200);
        quarters.SetXY(600, 100);
        brighter.AddChild(quarters);
        // The square is kept for the hit tests at the end. Brightened it gives (255, 102, 102); a
        // filter that also added its 0.4 to the clear quarters would leave 102 there instead of
        // black.
        var red = Square(quarters, 0, 0, 200, Color.Red);
        var picture = new GuiImage { Picture = new GuiPicture(pixels, new RectF(0, 0, 8, 8)) };
        picture.SetSize(200, 200);
        quarters.AddChild(picture);
        quarters.Mask = picture;

        // Lines of white squares in a clip turned 45 degrees about its centre (400, 700): a diamond
        // reaching 141 pixels out; its bounding box's corners must stay black.
        var turned = new GuiComponent { Clip = true };
        turned.SetSize(200, 200);
        turned.SetPivot(0.5f, 0.5f, asAnchor: true);
        turned.SetXY(400, 700);
        turned.Rotation = 45f;
        root.AddChild(turned);
        var text = new GuiTextField
        {
            TextFormat = new GuiTextFormat { Size = 60f, Color = Color.White },
            Text = string.Join("\n", Enumerable.Repeat("■■■■■■■■■■■■", 8)),
        };
        // The text starts 100 pixels outside the clip's top-left corner, so there are glyphs on
        // both sides of the edges to be cut.
        text.SetXY(-100, -100);
        turned.AddChild(text);

        stage.Frames(2);
        var path = Path.Combine(stage.Root, "masks.png");
        backend.Renderer.Screenshot(path);
        var shot = Texture2D.LoadPng(File.ReadAllBytes(path));

        Near(0, 255, 0, shot.GetPixel32(200, 200), "inside the ellipse");
        Near(0, 255, 0, shot.GetPixel32(200, 118), "inside the ellipse near its top");
        Near(128, 255, 128, shot.GetPixel32(280, 200), "half-clear white over the green, as without a mask");
        Near(128, 128, 128, shot.GetPixel32(400, 200), "half-clear white over nothing, as without a mask");
        Near(0, 255, 0, shot.GetPixel32(106, 200), "inside the ellipse near its left end");
        Near(0, 0, 0, shot.GetPixel32(112, 112), "outside the ellipse in its box's corner", 2);
        Near(0, 0, 0, shot.GetPixel32(488, 288), "outside the ellipse in the other corner", 2);
        Near(255, 102, 102, shot.GetPixel32(650, 150), "opaque quarter of the picture, brightened");
        Near(255, 102, 102, shot.GetPixel32(750, 250), "the other opaque quarter");
        Near(0, 0, 0, shot.GetPixel32(750, 150), "clear quarter of the picture", 2);
        Near(0, 0, 0, shot.GetPixel32(650, 250), "the other clear quarter", 2);

        int inside = 0, insideWhite = 0, cornersWhite = 0;
        for (var y = 560; y < 840; y++)
        {
            for (var x = 260; x < 540; x++)
            {
                var white = shot.GetPixel32(x, y).R > 128;
                // A square turned 45 degrees is the set of points whose horizontal and vertical
                // offsets from the centre add up to at most 141. The 0.5 measures from the middle
                // of the pixel. Sums from 135 to 147 are left out, since pixels on the edge may go
                // either way.
                var d = MathF.Abs(x + 0.5f - 400f) + MathF.Abs(y + 0.5f - 700f);
                if (d < 135f)
                {
                    inside++;
                    insideWhite += white ? 1 : 0;
                }
                else if (d > 147f)
                {
                    cornersWhite += white ? 1 : 0;
                }
            }
        }
        Assert.Equal(0, cornersWhite);
        // Guards against an empty picture, which would pass the corner check as well. An eighth is
        // a low bar because glyphs and lines leave gaps between them.
        Assert.True(insideWhite > inside / 8, $"text shows inside the turned clip: {insideWhite} of {inside} pixels white");

        Assert.Same(green, root.HitTestAt(new System.Numerics.Vector2(200, 200)));
        // The expression is null unless the hit object is the green box, so the check passes both
        // when nothing is hit and when something else answers.
        Assert.Null(root.HitTestAt(new System.Numerics.Vector2(112, 112)) is GuiGraph g && ReferenceEquals(g, green) ? g : null);
        Assert.Same(red, root.HitTestAt(new System.Numerics.Vector2(650, 150)));
        // The point is inside the picture's box but in a clear quarter, so hit testing has to go
        // by the picture's opaque pixels and not by its bounds.
        Assert.NotSame(red, root.HitTestAt(new System.Numerics.Vector2(750, 150)));
    }
}
