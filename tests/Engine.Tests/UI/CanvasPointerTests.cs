using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class CanvasPointerTests : IDisposable
{
    private readonly CanvasStage _stage = new();
    private readonly List<string> _log = [];

    public void Dispose() => _stage.Dispose();

    /// <summary>Logs every notice it hears; handles the kinds it is given.</summary>
    public sealed class Listener : Behaviour, IPointerReceiver
    {
        public List<string>? Log;
        public HashSet<PointerNoticeKind> Handles = [];

        public bool Receive(PointerNotice notice)
        {
            Log?.Add($"{SceneObject.Name}:{notice.Kind}");
            return Handles.Contains(notice.Kind);
        }
    }

    private Listener Listen(SceneObject obj, params PointerNoticeKind[] handles)
    {
        var listener = obj.AddComponent<Listener>();
        listener.Log = _log;
        listener.Handles = [.. handles];
        return listener;
    }

    // A panel (0,0)-(400,400) holding a button (100,100)-(200,200); the panel takes drags when asked.
    private void Build(bool panelDrags)
    {
        var panel = _stage.Box("Panel", 0, 0, 400, 400);
        var button = _stage.Box("Button", 100, 100, 100, 100, panel);
        Listen(button, PointerNoticeKind.Down, PointerNoticeKind.Up, PointerNoticeKind.Click);
        Listen(panel, panelDrags ? [PointerNoticeKind.DragStart, PointerNoticeKind.Drag, PointerNoticeKind.DragEnd] : []);
    }

    [Theory]
    // a tap inside one frame: hover, down, up and click, none lost
    [InlineData(true, "P150,150 R150,150 @150,150", "Panel:Enter Button:Enter Button:Down Button:Up Button:Click")]
    // two taps inside one frame: both clicks
    [InlineData(false, "P150,150 R150,150 P150,150 R150,150", "Panel:Enter Button:Enter Button:Down Button:Up Button:Click Button:Down Button:Up Button:Click")]
    // a drag: the button does not take it, the panel does; the button still hears its up, nobody a click
    [InlineData(true, "P150,150 | @150,180 | @150,190 | R150,190", "Panel:Enter Button:Enter Button:Down Button:DragStart Panel:DragStart Panel:Drag Button:Up Panel:DragEnd")]
    // moving less than the threshold is no drag
    [InlineData(true, "P150,150 | @155,155 | R155,155", "Panel:Enter Button:Enter Button:Down Button:Up Button:Click")]
    // nobody takes the drag: the pointer leaves the button (exit), the release out there gives the up but no click
    [InlineData(false, "P150,150 | @300,300 | R300,300", "Panel:Enter Button:Enter Button:Down Button:DragStart Panel:DragStart Button:Exit Button:Up")]
    // ... and back over the button before the release: a click
    [InlineData(false, "P150,150 | @300,300 | @160,160 | R160,160", "Panel:Enter Button:Enter Button:Down Button:DragStart Panel:DragStart Button:Exit Button:Enter Button:Up Button:Click")]
    // a press outside every widget and a release over the button: nothing but hover
    [InlineData(false, "P500,900 | @150,150 | R150,150", "Panel:Enter Button:Enter")]
    public void Press_drag_and_release_reach_the_topmost_widget_and_bubble_to_the_first_that_handles_them(bool panelDrags, string frames, string expected)
    {
        Build(panelDrags);
        _stage.Play(frames);
        Assert.Equal(expected, string.Join(' ', _log));
    }

    [Fact]
    public void Later_siblings_are_hit_above_earlier_ones_and_a_clip_area_keeps_its_children_from_the_pointer_outside_it()
    {
        var back = _stage.Box("Back", 0, 0, 200, 200);
        var front = _stage.Box("Front", 100, 100, 200, 200);
        var clipper = _stage.Box("Clipper", 300, 300, 100, 100);
        clipper.AddComponent<ClipArea>();
        var spill = _stage.Box("Spill", 300, 300, 200, 200, clipper);
        var silent = _stage.Box("Silent", 0, 500, 100, 100);
        silent.GetComponent<Picture>()!.RaycastTarget = false;
        _stage.Engine.Frames(1);

        string? At(float x, float y) => CanvasPointer.HitTest(new Vector2(x, y)).Target?.Name;
        Assert.Equal("Back", At(50, 50));
        Assert.Equal("Front", At(150, 150));
        Assert.Equal("Spill", At(350, 350));
        Assert.Null(At(450, 450)); // the spill outside its clip
        Assert.Null(At(50, 550)); // not a raycast target
        front.SetActive(false);
        Assert.Equal(back.Name, At(150, 150));
        spill.GetComponent<Picture>()!.Enabled = false;
        Assert.Equal("Clipper", At(350, 350));
    }

    [Fact]
    public void A_canvas_sorted_above_another_takes_the_pointer_where_both_have_widgets()
    {
        var low = _stage.Box("Low", 0, 0, 200, 200);
        var upper = CanvasStage.MakeCanvas("Upper", 5);
        var high = _stage.Box("High", 100, 100, 200, 200, canvas: upper);
        Listen(low, PointerNoticeKind.Down);
        Listen(high, PointerNoticeKind.Down);
        _stage.Engine.Frames(1);

        _stage.Play("P150,150 R150,150 | P50,50 R50,50");
        Assert.Equal("High:Enter High:Down High:Up High:Click High:Exit Low:Enter Low:Down Low:Up Low:Click", string.Join(' ', _log));

        _log.Clear();
        upper.SortingOrder = -5;
        _stage.Play("@500,900 | P150,150 R150,150");
        Assert.Equal("Low:Exit Low:Enter Low:Down Low:Up Low:Click", string.Join(' ', _log));
    }

    [Fact]
    public void The_wheel_goes_to_the_widget_under_the_pointer_and_an_idle_canvas_frame_allocates_nothing()
    {
        Build(panelDrags: true);
        var panel = SceneObject.Find("Panel")!;
        Listen(panel, PointerNoticeKind.Wheel);
        _stage.Wheel(new Vector2(150, 150), 1f);
        Assert.Contains("Panel:Wheel", _log);

        _stage.Play("@150,150");
        _stage.Engine.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _stage.Engine.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera_and_lies_below_the_screen_canvases()
    {
        // 480 pixels per world unit, 0.01 units per canvas unit: the 40 × 20 picture covers 192 × 96 pixels at the centre.
        var world = CanvasStage.MakeCanvas("World", 50);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        world.WorldCamera = eye.AddComponent<Orvane.Engine.Rendering.Camera>();
        world.WorldCamera.OrthographicSize = 1f;
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(world.Transform, keepWorldPosition: false);
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 20f);
        sign.AddComponent<Picture>();
        _stage.Engine.Frames(1);

        string? At(float x, float y) => CanvasPointer.HitTest(new Vector2(x, y)).Target?.Name;
        Assert.Equal("Sign", At(270, 480));
        Assert.Equal("Sign", At(360, 520));
        Assert.Null(At(370, 480));
        Assert.Null(At(270, 530));

        _stage.Box("Overlay", 250, 460, 40, 40);
        Assert.Equal("Overlay", At(270, 480)); // screen canvases draw above the world, whatever the sorting order
        Assert.Equal("Sign", At(200, 480));
    }
}
