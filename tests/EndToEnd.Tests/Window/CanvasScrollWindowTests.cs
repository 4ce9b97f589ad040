/*
 * Builds a clipped scroll area in a real window, drags it with xdotool and compares screenshots
 * from before and after. The pointer input passes through the X server, so it arrives some time
 * after it is sent. Pump therefore runs frames until the engine has seen a step, and the next step
 * is sent only then. The colours of the three rows show which part of the content is visible.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;
using Widget = Orvane.Engine.UI.Picture;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>A canvas scroll area in a real window: clipped to its viewport, scrolled by a drag sent through the X server.</summary>
public sealed class CanvasScrollWindowTests : CanvasWindowFixture
{
    private const string Title = "orvane-canvas-scroll-test";

    private static RectTransform Box(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var picture = Add<Widget>(parent, name, size, position);
        picture.Color = color;
        return picture.RectTransform;
    }

    [InputFact]
    public void A_scroll_area_clips_its_content_and_a_real_drag_scrolls_it()
    {
        Start(Title);

        // The viewport covers pixels 60..260 across and 70..170 down; the content is three rows of 100: red, green, blue.
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var viewport = Box(canvas.Transform, "viewport", new Vector2(200f, 100f), Vector2.Zero, new Color(0.2f, 0.2f, 0.2f));
        viewport.SceneObject.AddComponent<ClipArea>();
        // The content is centred and 300 high, so moving it down by 100 puts its top edge at 150 -
        // 100 = 50, level with the top of the 100 high viewport. The red row then fills the
        // viewport exactly.
        var content = Box(viewport.Transform, "content", new Vector2(200f, 300f), new Vector2(0f, -100f), Color.Black);
        Box(content.Transform, "red", new Vector2(200f, 100f), new Vector2(0f, 100f), Color.Red);
        Box(content.Transform, "green", new Vector2(200f, 100f), Vector2.Zero, Color.Green);
        Box(content.Transform, "blue", new Vector2(200f, 100f), new Vector2(0f, -100f), Color.Blue);
        var area = viewport.SceneObject.AddComponent<ScrollArea>();
        (area.Content, area.Horizontal, area.Inertia) = (content, false, false);
        // A condition that is true at once makes Pump run a single frame.
        Pump(() => true);
        Pump(() => true);

        var before = Shot();
        Assert.Equal(200 * 100, before.CountIn(0, 0, 320, 240, Red));
        Assert.Equal(200 * 100, before.CountIn(60, 70, 200, 100, Red));
        Assert.Equal(0, before.CountIn(0, 0, 320, 240, Green)); // the rows below the viewport are cut away

        var window = XdoTool.Run(null, "search", "--sync", "--name", Title).Split('\n')[0].Trim();
        XdoTool.Run(null, "mousemove", "--window", window, "160", "150");
        // The press must not be sent before the engine has the pointer over the viewport, or the
        // drag could start elsewhere.
        Pump(() => Input.PointerPosition.Y is > 149 and < 151);
        XdoTool.Run(null, "mousedown", "1");
        Pump(() => Input.GetPointerHeld(0));
        // From 150 up to 50 the pointer travels 100 pixels, the height of one row, so green should
        // replace red. Waiting for each step makes the engine see a drag and not one jump.
        foreach (var y in new[] { 130, 110, 90, 70, 50 })
        {
            XdoTool.Run(null, "mousemove", "--window", window, "160", y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Pump(() => MathF.Abs(Input.PointerPosition.Y - y) < 1f);
        }
        Thread.Sleep(150);
        Pump(() => true);
        XdoTool.Run(null, "mouseup", "1");
        Pump(() => !Input.GetPointerHeld(0));
        Pump(() => true);

        Assert.Equal(100f, area.Position.Y, 1);
        var after = Shot();
        // Up to two pixel rows may be missing from the green area; the next line checks that no
        // green lies outside the viewport.
        Assert.InRange(after.CountIn(60, 70, 200, 100, Green), 200 * 98, 200 * 100);
        Assert.Equal(after.CountIn(60, 70, 200, 100, Green), after.CountIn(0, 0, 320, 240, Green));
        // No blue anywhere and no red outside the viewport; red left inside it is subtracted and
        // so tolerated.
        Assert.Equal(0, after.CountIn(0, 0, 320, 240, Blue) + after.CountIn(0, 0, 320, 240, Red) - after.CountIn(60, 70, 200, 100, Red));
    }

    /// <summary>
    /// Runs at least one frame before asking, then sleeps 10 ms between tries. After 500 frames, at
    /// least 5 seconds, it fails the test instead of hanging.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        for (var i = 0; i < 500; i++)
        {
            Runtime.RunFrame(1f / 60f);
            if (done())
            {
                return;
            }
            Thread.Sleep(10);
        }
        throw new Xunit.Sdk.XunitException("the window's input did not arrive within 500 frames");
    }
}
