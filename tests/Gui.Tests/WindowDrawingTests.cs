/*
 * Draws Gui trees through a real Raylib window and checks what reaches the screen. The first test
 * builds a scene by hand, runs frames, saves a screenshot and compares single pixels with the
 * colours that the layout predicts. The second reads the renderer's draw call count with batching
 * on and then off. Both open a RaylibBackend first and hand it to a GuiTestStage, so the stage is
 * disposed before the window it draws into.
 */
using Orvane.Engine;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Tests;

/// <summary>The test package drawn into a real window through the content scaler and checked in a screenshot.</summary>
public sealed class WindowDrawingTests
{
    /// <summary>
    /// Climbs from the directory of the test binaries towards the drive root and returns the first
    /// match, so the tests do not depend on the working directory or on how deep the output folder
    /// lies. The filter tests use it too.
    /// </summary>
    internal static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "assets", GuiRoot.DefaultFontFile);
            if (File.Exists(font))
            {
                return font;
            }
        }
        // Reached once Parent has become null at the root, so a missing font shows up as this
        // error and not as text that fails to draw.
        throw new FileNotFoundException("The shipped font was not found above the test directory.");
    }

    /// <summary>
    /// Allows each channel to be off by 8, so 247 passes for 255 but 246 does not. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, Color32 actual, string what)
    {
        var close = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(close, $"{what}: expected {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    [DisplayFact]
    public void DrawsImagesGraphsClippedChildrenAndColouredTextThroughTheScaler()
    {
        var fontPath = FontPath();
        // The window is half the 1080 x 1920 design in each direction, so a design point is found
        // at half its coordinates in the screenshot: (200, 300) lands on pixel (100, 150).
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = 540,
            Height = 960,
            FontPath = fontPath,
            KeepLastFrame = true,
            Log = _ => { },
        });
        using var stage = new GuiTestStage(backend: backend);
        stage.Stage.FontPath = fontPath;
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        ((GuiRichTextField)main.GetChild("msg")!).Text = "[color=#ff0000]■■■■[/color]";
        stage.Stage.AddChild(main);
        // The clip covers design (0, 1600) to (100, 1700), which is pixels (0, 800) to (50, 850).
        // Its child is four times as wide, so pixel (75, 825) would be white if the clipping
        // failed.
        var clip = new GuiComponent { Clip = true };
        clip.SetSize(100, 100);
        clip.SetXY(0, 1600);
        var big = new GuiGraph();
        big.SetSize(400, 400);
        big.DrawRect(0, Color.Clear, Color.White);
        clip.AddChild(big);
        stage.Stage.AddChild(clip);
        var rotated = new GuiGraph();
        rotated.SetSize(100, 20);
        // The pivot becomes the anchor before SetXY, so (900, 1700) is the bar's centre. After the
        // quarter turn the bar covers design x 890 to 910 and y 1650 to 1750, which is pixels
        // (445, 825) to (455, 875).
        rotated.SetPivot(0.5f, 0.5f, asAnchor: true);
        rotated.SetXY(900, 1700);
        rotated.Rotation = 90;
        rotated.DrawRect(0, Color.Clear, Color.Blue);
        stage.Stage.AddChild(rotated);

        // A picture mirrored by a negative scale (units facing left) is drawn all the same.
        var mirrored = (GuiImage)stage.Package.CreateObject("red");
        mirrored.SetSize(100, 100);
        // Mirroring about the centre leaves the picture on the same area, design (650, 1650) to
        // (750, 1750), so its middle can be checked at pixel (350, 850).
        mirrored.SetPivot(0.5f, 0.5f, asAnchor: true);
        mirrored.SetXY(700, 1700);
        mirrored.ScaleX = -1;
        stage.Stage.AddChild(mirrored);

        // A scene camera created after the root: the tree must still be drawn over its picture.
        var eye = new SceneObject("eye");
        eye.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        eye.AddComponent<Camera>();
        var backdrop = new SceneObject("backdrop");
        backdrop.Transform.LocalScale = new System.Numerics.Vector3(20, 20, 1);
        var sheet = new Texture2D(100, 100);
        // The sheet is filled with white so that the sprite's colour comes out unchanged when it
        // tints the texture.
        for (var y = 0; y < 100; y++)
        {
            for (var x = 0; x < 100; x++)
            {
                sheet.SetPixel(x, y, Color.White);
            }
        }
        sheet.Apply();
        var sprite = backdrop.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(sheet);
        // None of the checked widgets is magenta, so a magenta pixel means that the scene shows
        // through where the tree drew nothing.
        sprite.Color = new Color(1, 0, 1);

        // Frames must run before the screenshot, because it is taken from what has been drawn and
        // not from the tree.
        stage.Frames(2);
        var path = Path.Combine(stage.Root, "shot.png");
        backend.Renderer.Screenshot(path);
        var shot = Texture2D.LoadPng(File.ReadAllBytes(path));

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        AssertColour((255, 0, 0), shot.GetPixel32(100, 150), "red image at design (200, 300)");
        AssertColour((0, 0, 255), shot.GetPixel32(375, 125), "blue image at design (750, 250)");
        AssertColour((0, 255, 0), shot.GetPixel32(225, 455), "button background at design (450, 910)");
        AssertColour((255, 255, 255), shot.GetPixel32(25, 825), "clipped child inside the clip");
        AssertColour((255, 0, 255), shot.GetPixel32(75, 825), "clipped child outside the clip, over the scene");
        AssertColour((0, 0, 255), shot.GetPixel32(450, 830), "rotated bar, along its long side");
        // This pixel lies inside the bar as it was before the turn (x 425 to 475, y 845 to 855),
        // so a rotation that is ignored is caught here.
        AssertColour((255, 0, 255), shot.GetPixel32(470, 850), "rotated bar, beside it");
        AssertColour((255, 0, 0), shot.GetPixel32(350, 850), "mirrored picture");
        // Where the strokes fall depends on the font, so red pixels are counted over an area of
        // 110 x 30 instead of testing one point. More than 50 of the 3300 must be clearly red.
        var redText = 0;
        for (var y = 10; y < 40; y++)
        {
            for (var x = 10; x < 120; x++)
            {
                var p = shot.GetPixel32(x, y);
                if (p.R > 150 && p.G < 80 && p.B < 80)
                {
                    redText++;
                }
            }
        }
        Assert.True(redText > 50, $"coloured text: {redText} red pixels");
    }

    // Ten panels of an atlas picture, a label, a label of a second font and the atlas again: the
    // window gets one draw per atlas and per font; drawn as the tree stands, one per switch.
    [DisplayFact]
    public void ATreeOfTwoFontsAndOneAtlasIsThreeDrawCalls()
    {
        var fontPath = FontPath();
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = 1080,
            Height = 1920,
            FontPath = fontPath,
            Log = _ => { },
        });
        using var stage = new GuiTestStage(backend: backend, loadPackage: false);
        stage.Stage.FontPath = fontPath;
        // The bytes are the same as the first font's, but the new name makes it a font of its own,
        // which the expected count of three relies on.
        GuiFontManager.RegisterFont("window second font", File.ReadAllBytes(fontPath));
        // The registration is held by the static GuiFontManager and not by the stage, so it has to
        // be undone even when an assertion fails.
        try
        {
            var atlas = new Texture2D(32, 32);
            for (var i = 0; i < 10; i++)
            {
                var panel = new GuiComponent();
                panel.SetXY(0f, i * 150f);
                stage.Stage.AddChild(panel);
                foreach (var x in new[] { 0f, 800f })
                {
                    // The picture at x 0 takes the left half of the atlas and the one at x 800 the
                    // right half. Both share one texture, so they can go into the same draw.
                    var image = new GuiImage { Picture = new GuiPicture(atlas, new RectF(x == 0f ? 0 : 16, 0, 16, 16)) };
                    image.SetSize(80f, 80f);
                    image.SetXY(x, 0f);
                    panel.AddChild(image);
                }
                panel.AddChild(new GuiTextField { TextFormat = new GuiTextFormat { Size = 30f, Color = Color.White }, Text = "第" + i + "行", X = 100f });
                panel.AddChild(new GuiTextField { TextFormat = new GuiTextFormat { Size = 30f, Color = Color.Yellow, Font = "window second font" }, Text = "名字 " + i, X = 400f });
            }
            stage.Frames(3);
            // The counter describes the last frame only, so it has to be read before batching is
            // switched off and more frames run.
            var batched = ((RaylibRenderer)backend.Renderer).DrawCallsLastFrame;
            stage.Stage.BatchDraws = false;
            stage.Frames(2);
            var unbatched = ((RaylibRenderer)backend.Renderer).DrawCallsLastFrame;
            Assert.Equal(3, batched);
            // In tree order each panel switches from the atlas to the first font and then to the
            // second, which makes 3 runs per panel and 30 for ten panels.
            Assert.True(unbatched >= 30, $"drawn as the tree stands: {unbatched} draw calls");
        }
        finally
        {
            GuiFontManager.UnregisterFont("window second font");
        }
    }
}
