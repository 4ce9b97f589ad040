/*
 * Checks how the stage merges draws into fewer renderer calls without changing what covers what.
 * Each test puts objects on a GuiTestStage, runs one frame and reads from a DrawRecorder the calls
 * that reached the renderer, in order. Draws may join an earlier call of the same texture or font
 * only if they overlap nothing drawn in between.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Tests;

public sealed class BatchingTests
{
    /// <summary>
    /// Each image covers 50 x 50 units from the given corner, which decides the overlaps in the
    /// tests below.
    /// </summary>
    private static GuiImage Image(GuiComponent parent, Texture texture, float x, float y)
    {
        var image = new GuiImage { Picture = new GuiPicture(texture, new RectF(0, 0, 16, 16)) };
        image.SetSize(50f, 50f);
        image.SetXY(x, y);
        parent.AddChild(image);
        return image;
    }

    // Panels of an image of atlas a, a label, a bold label of a second font and an image of atlas
    // a again, side by side: one call per atlas and per font when nothing overlaps, the texts of
    // a font sent together.
    [Fact]
    public void Draws_that_overlap_nothing_between_are_grouped_by_atlas_and_font()
    {
        var recorder = new DrawRecorder();
        using var stage = new GuiTestStage(backend: recorder, loadPackage: false);
        Texture a = new Texture2D(16, 16);
        GuiFontManager.RegisterFont("batching second font", [1]);
        // Fonts are registered statically, so this one is taken out again when the test ends, even
        // if an assertion fails.
        using var unregister = new Unregister("batching second font");
        for (var i = 0; i < 10; i++)
        {
            var panel = new GuiComponent();
            // Rows are 100 apart and images 50 high, and within a row the objects have separate
            // places from x 0 to 750, so no draw blocks another.
            panel.SetXY(0f, i * 100f);
            stage.Stage.AddChild(panel);
            Image(panel, a, 0f, 0f);
            panel.AddChild(new GuiTextField { Text = "label " + i, X = 60f });
            panel.AddChild(new GuiTextField { TextFormat = new GuiTextFormat { Font = "batching second font", Bold = true }, Text = "名字 " + i, X = 400f });
            Image(panel, a, 700f, 0f);
        }

        stage.Frames(1);
        // The names are copied into a list before the next frame, because the recorder then holds
        // only the calls of that frame. Texts sent in one call are joined with bars.
        var batched = recorder.Sequence.Select(s => s.What is string[] texts ? string.Join("|", texts) : ReferenceEquals(s.What, a) ? "a" : "?").ToList();
        var batchedCalls = stage.Stage.DrawCallsLastFrame;
        // The same objects are drawn again without batching, as the count to compare with.
        stage.Stage.BatchDraws = false;
        stage.Frames(1);

        Assert.Equal(3, batched.Count);
        Assert.Equal("a", batched[0]);
        Assert.Equal(string.Join("|", Enumerable.Range(0, 10).Select(i => "label " + i)), batched[1]);
        // Bold text is drawn twice, a stroke's width apart.
        Assert.Equal(string.Join("|", Enumerable.Range(0, 10).SelectMany(i => new[] { "名字 " + i, "名字 " + i })), batched[2]);
        Assert.Equal(3, batchedCalls);
        // Each panel makes five draws: two images, one label and a bold label drawn twice. Ten
        // panels give 50 calls, against 3 when batched.
        Assert.Equal(50, recorder.Sequence.Count);
        Assert.Equal(50, stage.Stage.DrawCallsLastFrame);
    }

    [Fact]
    public void A_draw_never_moves_past_one_it_overlaps()
    {
        var recorder = new DrawRecorder();
        using var stage = new GuiTestStage(backend: recorder, loadPackage: false);
        Texture a = new Texture2D(16, 16), b = new Texture2D(16, 16);
        Image(stage.Stage, a, 0f, 0f);
        Image(stage.Stage, b, 25f, 25f);     // over the first
        Image(stage.Stage, a, 500f, 500f);   // apart: joins the first
        Image(stage.Stage, a, 40f, 40f);     // over the b: stays after it

        stage.Frames(1);

        var order = recorder.Sequence.Select(s => (ReferenceEquals(s.What, a) ? "a" : "b", s.Bounds.Width)).ToList();
        Assert.Equal(3, order.Count);
        Assert.Equal("a", order[0].Item1);
        // The merged call spans from 0 to 550, which no single image of 50 could do.
        Assert.True(order[0].Width > 500f, "the two apart a's are one call");
        Assert.Equal(("b", 50f), (order[1].Item1, order[1].Width));
        // The last image covers 40 to 90 and the b 25 to 75; joining the first call would put it
        // under the b.
        Assert.Equal(("a", 50f), (order[2].Item1, order[2].Width));
    }

    [Fact]
    public void An_object_drawing_with_the_renderer_itself_stays_above_the_draws_before_it()
    {
        var recorder = new DrawRecorder();
        using var stage = new GuiTestStage(backend: recorder, loadPackage: false);
        Texture a = new Texture2D(16, 16);
        Image(stage.Stage, a, 0f, 0f);
        stage.Stage.AddChild(new SelfDrawn());
        // This image overlaps nothing and shares the first one's texture, but it must not join it
        // across the self-drawn object.
        Image(stage.Stage, a, 500f, 500f);

        stage.Frames(1);

        Assert.Equal(["a", "self", "a"], recorder.Sequence.Select(s => s.What is string text ? text : "a"));
    }

    private sealed class Unregister(string font) : IDisposable
    {
        public void Dispose() => GuiFontManager.UnregisterFont(font);
    }

    private sealed class SelfDrawn : GuiObject
    {
        /// <summary>
        /// Calls the renderer directly instead of going through the context, so the context has no
        /// draw of its own to sort or merge.
        /// </summary>
        protected internal override void OnDraw(Drawing.GuiDrawContext context) => context.Renderer.DrawText(null, "self", Vector2.Zero, 10f, Color.White);
    }
}
