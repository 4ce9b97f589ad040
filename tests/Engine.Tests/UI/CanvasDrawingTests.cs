/*
 * Checks what canvases send to the renderer: where widgets land in pixels, how clip areas cut
 * them, in which order canvases draw, and when a canvas is rebuilt or only repainted. Tests build
 * a small widget tree with MakeCanvas and Add, run frames, then read the draws and scissors that
 * the backend recorded. The recording grows from frame to frame, so a test either clears it or
 * looks at the last draw. Screen pixels count downwards from the top, while canvas positions count
 * upwards.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

// The recording backend's screen is 200 x 100 pixels.
public sealed class CanvasDrawingTests : IDisposable
{
    private readonly RecordingRenderer _backend = new();
    private readonly TestEngine _engine;

    /// <summary>
    /// The backend has to be handed over through the options, because the runtime takes it when it
    /// starts.
    /// </summary>
    public CanvasDrawingTests() => _engine = new TestEngine(o => o.Backend = _backend);

    public void Dispose() => _engine.Dispose();

    private static Canvas MakeCanvas(string name = "canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.RenderMode = mode;
        return canvas;
    }

    /// <summary>
    /// Adds the rectangle before the widget, so that the widget finds its size and position in
    /// place. The position is an offset from the parent's centre unless the anchors are changed.
    /// CanvasAllocationTests uses this as well.
    /// </summary>
    internal static T Add<T>(Component parent, string name, Vector2 size, Vector2 position = default) where T : Widget, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Size = size;
        rect.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Bounding box, in target pixels, of the most recent draw. The extreme starting values give
    /// way to the first vertex; at least one draw must have been recorded.
    /// </summary>
    private RectF LastBounds()
    {
        var vertices = _backend.Draws[^1].Vertices;
        var min = vertices.Aggregate(new Vector2(float.MaxValue), (m, v) => Vector2.Min(m, v.Position));
        var max = vertices.Aggregate(new Vector2(float.MinValue), (m, v) => Vector2.Max(m, v.Position));
        return RectF.FromMinMax(min, max);
    }

    [Theory]
    // design size, mode: where a 40 x 20 picture at the canvas centre lands
    [InlineData(0f, 0f, CanvasRenderMode.ScreenSpaceOverlay, 80f, 40f, 40f, 20f)]
    [InlineData(400f, 200f, CanvasRenderMode.ScreenSpaceOverlay, 90f, 45f, 20f, 10f)]
    [InlineData(400f, 400f, CanvasRenderMode.ScreenSpaceOverlay, 95f, 47.5f, 10f, 5f)] // fitted by height, centred
    [InlineData(0f, 0f, CanvasRenderMode.WorldSpace, 90f, 45f, 20f, 10f)] // 0.01 units per canvas unit, 50 pixels per unit
    public void A_picture_draws_where_its_rectangle_lies_on_screen(float designW, float designH, CanvasRenderMode mode, float x, float y, float w, float h)
    {
        // Without a design size one canvas unit is one pixel, so the left edge is (200 - 40) / 2 =
        // 80. A 400 x 400 design fits 100 pixels of height at scale 0.25, so the picture becomes
        // 10 x 5 and starts at (200 - 10) / 2 = 95.
        var canvas = MakeCanvas(mode: mode);
        canvas.DesignSize = new Vector2(designW, designH);
        if (mode == CanvasRenderMode.WorldSpace)
        {
            var eye = new SceneObject("eye");
            eye.Transform.Position = new Vector3(0f, 0f, -10f);
            canvas.WorldCamera = eye.AddComponent<Camera>();
            // Half the visible height, so 2 world units fill 100 pixels. The picture is 40 x 0.01
            // = 0.4 units wide, which makes 20 pixels.
            canvas.WorldCamera.OrthographicSize = 1f;
            canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        }
        var picture = Add<Picture>(canvas, "pic", new Vector2(40f, 20f));
        picture.Color = Color.Red;
        _engine.Frames(1);

        Assert.Equal(new RectF(x, y, w, h), LastBounds());
        Assert.All(_backend.Draws[^1].Vertices, v => Assert.Equal(Color.Red, v.Color));
    }

    [Fact]
    public void A_sliced_picture_keeps_its_corners_and_a_clip_area_cuts_its_subtree()
    {
        var canvas = MakeCanvas();
        var clip = Add<Picture>(canvas, "clip", new Vector2(100f, 50f));
        clip.SceneObject.AddComponent<ClipArea>();
        var texture = new Texture2D(32, 32) { Name = "panel" };
        var sliced = Add<Picture>(clip, "sliced", new Vector2(200f, 40f));
        (sliced.Sprite, sliced.Mode, sliced.Border) = (Sprite.Create(texture), PictureMode.Sliced, new Vector4(8f, 8f, 8f, 8f));
        var outside = Add<Picture>(canvas, "outside", new Vector2(10f, 10f), new Vector2(-90f, 0f));
        _engine.Frames(1);

        // The 100 x 50 clip is centred on the screen. The null after it lifts the scissor, so the
        // picture outside the clip is drawn uncut.
        Assert.Equal([new RectF(50f, 25f, 100f, 50f), null], _backend.Scissors);
        var slicedDraw = _backend.Draws.Single(d => d.Texture == texture);
        // Three columns by three rows of quads, each made of two triangles.
        Assert.Equal(9 * 6, slicedDraw.Indices.Length);
        var xs = slicedDraw.Vertices.Select(v => v.Position.X).Distinct().Order();
        // The sliced picture is 200 wide and centred, so it spans 0 to 200 with 8-pixel corners at
        // both ends. The vertices reach beyond the clip, as only the scissor cuts them.
        Assert.Equal([0f, 8f, 192f, 200f], xs);
        // The border also marks the corner in the texture: 8 of 32 texels is 0.25.
        Assert.Contains(slicedDraw.Vertices, v => v.TexCoord == new Vector2(8f / 32f, 8f / 32f));
        Assert.Equal(4, outside.Mesh.Vertices.Length);
    }

    [Theory]
    // what moves: where the clip area (100 wide) and the 20 x 10 child of its scrolled content
    // (100 x 100, held at its top-left corner, the child at its centre, first at 90, 70) land
    [InlineData("panel", 60f, 20f, 50f, 100f, 65f)]
    [InlineData("child", 50f, 25f, 50f, 100f, 65f)]
    [InlineData("scroll", 50f, 25f, 50f, 90f, 55f)]
    [InlineData("panel above a nested canvas", 60f, 20f, 50f, 100f, 65f)]
    [InlineData("panel resized", 50f, 15f, 70f, 90f, 60f)]
    public void Moved_or_resized_widgets_and_clips_are_rewritten_in_place_where_they_now_lie(string moved, float clipX, float clipY, float clipH, float childX, float childY)
    {
        var canvas = MakeCanvas();
        var panel = Add<Picture>(canvas, "panel", new Vector2(100f, 50f));
        panel.SceneObject.AddComponent<ClipArea>();
        var content = Add<Picture>(panel, "content", new Vector2(100f, 50f));
        var child = Add<Picture>(content, "child", new Vector2(20f, 10f));
        (panel.Color, content.Color, child.Color) = (Color.Green, Color.Blue, Color.Red);
        var scroll = panel.SceneObject.AddComponent<ScrollArea>();
        (scroll.Content, scroll.Elastic) = (content.RectTransform, false);
        // Makes the content 50 taller than the panel, which gives the scroll area room to move it.
        content.RectTransform.SizeDelta = new Vector2(100f, 100f);
        // Without a nested canvas both names mean the same one, whose rebuilds are then counted
        // twice on both sides of the comparison.
        var nested = moved.Contains("nested", StringComparison.Ordinal) ? content.SceneObject.AddComponent<Canvas>() : canvas;
        // The counters are read only after layout and scrolling have settled, so that what follows
        // is due to the move alone.
        _engine.Frames(2);
        var (rebuilds, repaints) = (canvas.RebuildCount + nested.RebuildCount, canvas.RepaintCount);

        switch (moved)
        {
            case "panel":
            case "panel above a nested canvas":
                panel.RectTransform.AnchoredPosition = new Vector2(10f, 5f);
                break;
            case "panel resized":
                // The panel grows about its centre, so its top edge rises by 10 from 25 to 15. The
                // content is held at the top and takes the child along, from 70 to 60.
                panel.RectTransform.SizeDelta = new Vector2(100f, 70f);
                break;
            case "child":
                // Up by 5 on the canvas is 5 less on the screen: the child goes from (90, 70) to
                // (100, 65).
                child.RectTransform.AnchoredPosition += new Vector2(10f, 5f);
                break;
            default:
                // Scrolling down by 15 lifts the content, so the child goes from 70 to 55 while
                // the clip stays.
                scroll.ScrollTo(new Vector2(0f, 15f));
                break;
        }
        // Drops the draws of the settling frames, leaving only the frame after the move.
        _backend.Draws.Clear();
        _backend.Scissors.Clear();
        _engine.Frames(1);

        // One repaint and no rebuild: the existing vertices were rewritten.
        Assert.Equal((rebuilds, repaints + 1), (canvas.RebuildCount + nested.RebuildCount, canvas.RepaintCount));
        Assert.Equal([new RectF(clipX, clipY, 100f, clipH), null], _backend.Scissors);
        // Only the child is red, so its vertices can be picked out however the widgets were
        // batched into draws.
        var red = _backend.Draws.SelectMany(d => d.Vertices).Where(v => v.Color == Color.Red).Select(v => v.Position).ToArray();
        Assert.Equal(RectF.FromMinMax(new Vector2(childX, childY), new Vector2(childX + 20f, childY + 10f)),
            RectF.FromMinMax(red.Aggregate(Vector2.Min), red.Aggregate(Vector2.Max)));
    }

    [Fact]
    public void Screen_canvases_draw_around_the_gui_stage_in_one_order_shared_with_hit_testing()
    {
        SortingLayers.Set(["Back", "Default", "Top"]);
        var world = MakeCanvas("world", CanvasRenderMode.WorldSpace);
        var below = MakeCanvas("below");
        below.SortingOrder = -1;
        var back = MakeCanvas("back");
        back.SortingLayerName = "Back";
        back.SortingOrder = 50;
        var tie = MakeCanvas("tie");
        var top = MakeCanvas("top");
        top.SortingLayerName = "Top";
        var nested = MakeCanvas("nested");
        nested.Transform.SetParent(below.Transform);

        // The null entry stands for the GUI stage, which sorts among the canvases as layer Default
        // with order 0.
        var all = new List<Canvas?> { top, null, tie, world, nested, back, below };
        all.Sort(InterfaceDrawOrder.Compare);
        // The world canvas comes before the screen canvases. The layer outweighs the order, so
        // "back" stays behind despite its 50. "nested" follows its parent below the stage, and
        // "tie", equal to the stage in layer and order, goes above it.
        Assert.Equal("world back below nested stage tie top", string.Join(" ", all.Select(c => c?.SceneObject.Name ?? "stage")));
        Assert.True(InterfaceDrawOrder.IsBelowGuiStage(nested));
        Assert.False(InterfaceDrawOrder.IsBelowGuiStage(tie));

        // Drawn in that order: one picture per canvas, told apart by colour.
        var colours = new Dictionary<Color, string>();
        // Pictures are added in an order unlike the expected one, so the draw order can't simply
        // follow from when they were made.
        foreach (var canvas in new[] { top, tie, nested, back, below })
        {
            var colour = new Color(colours.Count / 10f, 0f, 0f);
            colours.Add(colour, canvas.SceneObject.Name);
            Add<Picture>(canvas, "p", new Vector2(10f, 10f)).Color = colour;
        }
        _engine.Frames(1);
        Assert.Equal("back below nested tie top", string.Join(" ", _backend.Draws.Select(d => colours[d.Vertices[0].Color])));
    }

    /// <summary>
    /// Counts how often the label's mesh is built and colours its upper edge, which shows that an
    /// effect's changes reach the drawn vertices.
    /// </summary>
    private sealed class Redden : Behaviour, IMeshEffect
    {
        public int Calls { get; private set; }

        public void ModifyMesh(Mesh mesh)
        {
            Calls++;
            // The maximum is one of the compared values, so the exact comparison below finds the
            // top vertices without a tolerance.
            var top = mesh.Vertices.Max(v => v.Y);
            mesh.Colors = mesh.Vertices.Select(v => v.Y == top ? Color.Red : Color.Blue).ToArray();
        }
    }

    [Fact]
    public void Label_glyph_quads_are_a_mesh_that_effects_recolour_and_it_is_built_only_on_change()
    {
        var canvas = MakeCanvas();
        var label = Add<Label>(canvas, "label", new Vector2(100f, 40f));
        (label.Text, label.FontSize, label.Alignment, label.VerticalAlignment) = ("ab 一", 20f, Orvane.Engine.Text.HorizontalTextAlignment.Right, Orvane.Engine.Text.VerticalTextAlignment.Bottom);
        var effect = label.SceneObject.AddComponent<Redden>();
        _engine.Frames(3);

        // Headless glyphs are boxes of the estimated size: 10 per narrow and 20 per wide character.
        var draw = _backend.Draws[^1];
        // The space gets no quad but still takes up 10, so "ab 一" is 10 + 10 + 10 + 20 = 50 wide
        // with three quads.
        Assert.Equal(3 * 4, draw.Vertices.Length);
        // The 100 x 40 label covers 50 to 150 and 30 to 70; right and bottom alignment put the
        // text against 150 and 70.
        Assert.Equal(new RectF(150f - 50f, 70f - 20f, 50f, 20f), LastBounds());
        // Two top vertices for each of the three glyphs.
        Assert.Equal(6, draw.Vertices.Count(v => v.Color == Color.Red));
        // Three frames, but the mesh was built in just one of them.
        Assert.Equal((1, 1), (effect.Calls, canvas.RebuildCount));

        label.Text = "abc";
        _engine.Frames(2);
        // Three glyphs again: their vertices are rewritten in place.
        Assert.Equal((2, 1, 1), (effect.Calls, canvas.RebuildCount, canvas.RepaintCount));
        Assert.Equal(new RectF(150f - 30f, 70f - 20f, 30f, 20f), LastBounds());
        canvas.Transform.Position = new Vector3(5f, 5f, 0f); // a screen canvas ignores its own transform
        new SceneObject("elsewhere").SetActive(false); // a change of structure outside the canvas
        _engine.Frames(1);
        Assert.Equal((1, 1), (canvas.RebuildCount, canvas.RepaintCount));
        label.Text = "abcd";
        _engine.Frames(1);
        // A fourth glyph needs 16 vertices where 12 were held, so writing in place isn't possible
        // and the canvas is rebuilt. That doesn't count as a repaint.
        Assert.Equal((2, 1), (canvas.RebuildCount, canvas.RepaintCount));
        Assert.Equal(4 * 4, _backend.Draws[^1].Vertices.Length);
    }

    [Fact]
    public void A_dissolving_material_applies_as_its_value_changes_without_a_rebuild()
    {
        var canvas = MakeCanvas();
        var picture = Add<Picture>(canvas, "pic", new Vector2(10f, 10f));
        picture.Material = new Material(Shader.Find(Shader.DissolveName)!);
        picture.Material.SetFloat(Shader.DissolutionProperty, 1f);
        _engine.Frames(1);
        // Changed between frames without touching the widget, so the value must be read from the
        // material at each draw.
        picture.Material.SetFloat(Shader.DissolutionProperty, 0.25f);
        _engine.Frames(1);

        // The draw carries one minus the property: 1 gives 0 and 0.25 gives 0.75.
        Assert.Equal([0f, 0.75f], _backend.Draws.Select(d => d.Dissolve));
        Assert.Equal(1, canvas.RebuildCount);
    }

    private sealed class Broken : Behaviour, IMeshEffect
    {
        /// <summary>
        /// A picture's plain quad has four vertices, so index 99 points at none of them.
        /// </summary>
        public void ModifyMesh(Mesh mesh) => mesh.Indices = [0, 1, 99];
    }

    [Fact]
    public void A_widget_whose_effect_breaks_its_mesh_is_left_out_and_reported_once()
    {
        var canvas = MakeCanvas();
        var broken = Add<Picture>(canvas, "broken", new Vector2(10f, 10f));
        broken.SceneObject.AddComponent<Broken>();
        Add<Picture>(canvas, "fine", new Vector2(10f, 10f)).Color = Color.Green;
        _engine.Frames(3);

        Assert.All(_backend.Draws, d => Assert.Equal(Color.Green, d.Vertices[0].Color));
        // One draw for each of the three frames, holding the green picture alone. The broken one
        // doesn't stop its neighbour.
        Assert.Equal(3, _backend.Draws.Count);
        // A single error in three frames: the failure is not reported again while the widget stays
        // as it is.
        Assert.Single(_engine.Log.Messages, m => m.Level == LogLevel.Error && m.Message.Contains("broken (Picture): its mesh could not be built", StringComparison.Ordinal)
            && m.Message.Contains("index 99", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_canvas_draws_with_its_camera_into_its_target()
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        var target = new RenderTexture(64, 32);
        eye.TargetTexture = target;
        var canvas = MakeCanvas(mode: CanvasRenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = eye;
        Add<Picture>(canvas, "pic", new Vector2(20f, 10f));
        _engine.Frames(1);

        Assert.Same(target, _backend.Draws.Single().Target);
        // The canvas is laid out on the 64 x 32 target and not on the screen: (64 - 20) / 2 = 22
        // and (32 - 10) / 2 = 11.
        Assert.Equal(new RectF(22f, 11f, 20f, 10f), LastBounds());
        Assert.True(canvas.DrawsWithCamera);
        var order = new List<Canvas?>();
        InterfaceDrawOrder.GetTopmostFirst(order);
        // The null is the GUI stage, which lies above a canvas drawn by a camera.
        Assert.Equal([null, canvas], order);
    }

    [Theory]
    [InlineData(0f, 0f, 16f)]
    [InlineData(300f, -200f, 16f)]
    [InlineData(-50f, 75f, 4f)]
    public void A_camera_canvas_stands_in_front_of_its_camera_wherever_it_looks_from(float x, float y, float orthographicSize)
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        (eye.TargetTexture, eye.OrthographicSize) = (new RenderTexture(64, 32), orthographicSize);
        eye.Transform.Position = new Vector3(x, y, 10f);
        var canvas = MakeCanvas(mode: CanvasRenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = eye;
        var picture = Add<Picture>(canvas, "pic", new Vector2(20f, 10f));
        _engine.Frames(1);

        // Drawn and hit in the middle of the camera's target, and there in the world as the camera sees it.
        Assert.Equal(new RectF(22f, 11f, 20f, 10f), LastBounds());
        var seen = eye.WorldToScreenPoint(picture.Transform.Position);
        // Projecting the picture's world position through the camera must give the middle of the
        // target, which ties the transform to what was drawn.
        Assert.Equal(new Vector2(32f, 16f), new Vector2(seen.X, seen.Y), (a, b) => Vector2.Distance(a, b) < 0.01f);
        Assert.Equal(10f - canvas.PlaneDistance, picture.Transform.Position.Z, 3);
        // The picture spans 22 to 42 across, so 23 lies just inside and 21 just outside.
        Assert.True(picture.ContainsScreenPoint(new Vector2(23f, 12f)));
        Assert.False(picture.ContainsScreenPoint(new Vector2(21f, 12f)));
    }

    [Theory]
    // screen points against a 60 x 40 picture at the centre (70..130, 30..70) inside a clip of 40 x 100 (80..120, 0..100)
    [InlineData(100f, 50f, true)]
    [InlineData(75f, 50f, false)] // in the picture, outside the clip
    [InlineData(100f, 75f, false)] // in the clip, outside the picture
    [InlineData(119f, 31f, true)]
    public void Screen_points_hit_a_widget_inside_its_rectangle_and_its_clip_areas(float x, float y, bool hit)
    {
        var canvas = MakeCanvas();
        // Carries only a rectangle and a ClipArea, with no widget of its own, and must still limit
        // hits on what lies below it.
        var clip = new SceneObject("clip");
        clip.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        clip.AddComponent<RectTransform>().Size = new Vector2(40f, 100f);
        clip.AddComponent<ClipArea>();
        var picture = Add<Picture>(clip.GetComponent<RectTransform>()!, "pic", new Vector2(60f, 40f));
        _engine.Frames(1);

        Assert.Equal(hit, picture.ContainsScreenPoint(new Vector2(x, y)));
    }
}
