using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Turns the engine's pointer input into notices for canvas widgets, once per frame in the Gui
/// phase: presses and releases in the order they happened (a tap inside one frame is a down, an
/// up and a click), hover (enter and exit), drags past <see cref="DragThreshold"/> and the wheel.
/// The widget hit is the topmost enabled <see cref="Widget"/> with <see cref="Widget.RaycastTarget"/>
/// of the highest drawn canvas under the pointer (outside a <see cref="ClipArea"/> its children are
/// not hit), unless another <see cref="PointerSurfaces">pointer surface</see> drawn above takes the
/// point; canvases take their place in that order by <see cref="InterfaceDrawOrder"/>. The
/// receiver that handled the down hears the up wherever the pointer is; a click needs the release
/// over it and no drag taken in between. Hover is tested every frame while the pointer is over a
/// widget, so content moving under a still pointer enters and exits too.
/// </summary>
public static class CanvasPointer
{
    private static readonly PointerNotice s_notice = new();
    private static readonly Track s_track = new();
    private static readonly Comparison<Canvas> s_compare = InterfaceDrawOrder.Compare;
    private static readonly List<Canvas> s_canvases = [];
    private static readonly List<CanvasSurface> s_surfaces = [];
    private static readonly List<SceneObject> s_hover = [];
    private static readonly List<SceneObject> s_nextHover = [];
    private static readonly List<IPointerReceiver> s_receivers = [];
    private static SceneObject? s_pressTarget;
    private static Canvas? s_pressCanvas;
    private static IPointerReceiver? s_downReceiver;
    private static IPointerReceiver? s_dragReceiver;
    private static bool s_touching;
    private static bool s_dragTried;
    private static bool s_clickCancelled;
    private static Vector2 s_pressPosition;
    private static Vector2 s_lastDrag;
    private static Vector2 s_lastHover = new(float.NaN);

    static CanvasPointer() => EngineRuntime.ResetHooks += Reset;

    /// <summary>Screen pixels the pointer must move, held down, before a drag starts.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The object under the pointer (topmost hit widget), or null.</summary>
    public static SceneObject? HoverTarget => s_hover.Count > 0 ? s_hover[0] : null;

    /// <summary>True while a drag taken by a receiver is in progress.</summary>
    public static bool IsDragging => s_dragReceiver is not null;

    /// <summary>The topmost hit widget's object at <paramref name="screenPoint"/> and its canvas; nulls where nothing is hit or a surface above takes the point.</summary>
    public static (SceneObject? Target, Canvas? Canvas) HitTest(Vector2 screenPoint)
    {
        for (var i = s_canvases.Count - 1; i >= 0; i--)
        {
            var canvas = s_canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            if (FindTarget(canvas, screenPoint) is { } target)
            {
                return PointerSurfaces.IsCovered(SurfaceOf(canvas), screenPoint) ? (null, null) : (target, canvas);
            }
        }
        return (null, null);
    }

    /// <summary>
    /// True when an enabled canvas under <paramref name="subtree"/> has a hit widget at
    /// <paramref name="screenPoint"/>: how a system that draws such content inside its own tree
    /// tells whether its place in that tree takes the pointer.
    /// </summary>
    public static bool TakesPointerUnder(Transform subtree, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        var canvases = Canvas.AllCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.Transform.IsChildOf(subtree) && FindTarget(canvas, screenPoint) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The camera a canvas is seen through: null for an overlay (and for a camera mode without a camera).</summary>
    public static Camera? CameraOf(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.RootCanvas;
        return root.RenderMode switch
        {
            CanvasRenderMode.ScreenSpaceOverlay => null,
            CanvasRenderMode.WorldSpace => root.WorldCamera ?? Camera.Main,
            _ => root.WorldCamera,
        };
    }

    internal static void Attach(EngineRuntime runtime) => runtime.AddPhase(FramePhase.Gui, FrameStep, -100);

    internal static void FrameStep()
    {
        Sync();
        PointerTrack.Replay(s_track);
        var events = Input.PointerEvents;
        var position = Input.PointerPosition;
        if (events.Count > 0 || position != s_lastHover || s_hover.Count > 0)
        {
            UpdateHover(position);
        }
        if (Input.WheelDelta != 0f && HitTest(position) is ({ } wheelTarget, var wheelCanvas))
        {
            Prepare(PointerNoticeKind.Wheel, position, wheelTarget, wheelCanvas);
            s_notice.WheelDelta = Input.WheelDelta;
            Bubble(wheelTarget);
        }
    }

    private static void Press(Vector2 position)
    {
        var (target, canvas) = HitTest(position);
        s_touching = true;
        s_dragTried = false;
        s_pressPosition = s_lastDrag = position;
        s_pressTarget = target;
        s_pressCanvas = canvas;
        s_dragReceiver = null;
        s_downReceiver = null;
        s_clickCancelled = false;
        if (target is not null)
        {
            // A touch on scrolling content stops it, and that touch is no click.
            s_clickCancelled = StopScrolling(target, canvas);
            Prepare(PointerNoticeKind.Down, position, target, canvas);
            s_downReceiver = Bubble(target);
        }
        TextEntry.PointerPressed(s_downReceiver);
    }

    private static void Move(Vector2 position)
    {
        if (s_pressTarget is null)
        {
            return;
        }
        if (s_dragReceiver is { } drag)
        {
            if (position != s_lastDrag)
            {
                Prepare(PointerNoticeKind.Drag, position, s_pressTarget, s_pressCanvas);
                s_notice.Delta = position - s_lastDrag;
                s_lastDrag = position;
                if (!Send(drag))
                {
                    EndDrag(position);
                }
            }
        }
        else if (!s_dragTried && Vector2.Distance(position, s_pressPosition) >= DragThreshold)
        {
            // The threshold is crossed once per press: nobody taking the drag then leaves it a press.
            s_dragTried = true;
            Prepare(PointerNoticeKind.DragStart, position, s_pressTarget, s_pressCanvas);
            s_notice.Delta = position - s_pressPosition;
            s_lastDrag = position;
            s_dragReceiver = Bubble(s_pressTarget);
        }
    }

    private static void Release(Vector2 position)
    {
        var target = s_pressTarget;
        var down = s_downReceiver;
        var canvas = s_pressCanvas;
        var dragged = s_dragReceiver is not null;
        s_touching = false;
        s_pressTarget = null;
        s_downReceiver = null;
        if (target is null)
        {
            return;
        }
        if (down is not null)
        {
            Prepare(PointerNoticeKind.Up, position, target, canvas);
            Send(down);
        }
        if (dragged)
        {
            EndDrag(position);
            return;
        }
        if (s_clickCancelled)
        {
            return;
        }
        // The click needs the release over the object that took the press.
        var holder = down is Component component ? component.SceneObject : target;
        if (!holder.IsDestroyed && HitTest(position).Target is { } over && IsWithin(over, holder))
        {
            Prepare(PointerNoticeKind.Click, position, target, canvas);
            Bubble(target);
        }
    }

    private static void EndDrag(Vector2 position)
    {
        if (s_dragReceiver is not { } drag)
        {
            return;
        }
        s_dragReceiver = null;
        Prepare(PointerNoticeKind.DragEnd, position, s_pressTarget ?? (drag as Component)?.SceneObject, s_pressCanvas);
        Send(drag);
    }

    private static void UpdateHover(Vector2 position)
    {
        s_lastHover = position;
        var (hit, canvas) = HitTest(position);
        if (s_hover.Count > 0 && ReferenceEquals(hit, s_hover[0]) && !hit.IsDestroyed)
        {
            return;
        }
        if (hit is null && s_hover.Count == 0)
        {
            return;
        }
        s_nextHover.Clear();
        if (hit is not null && canvas is not null)
        {
            var top = canvas.SceneObject;
            for (Transform? t = hit.Transform; t is not null; t = t.Parent)
            {
                s_nextHover.Add(t.SceneObject);
                if (ReferenceEquals(t.SceneObject, top))
                {
                    break;
                }
            }
        }
        // Leave the innermost first, enter the outermost first.
        foreach (var o in s_hover)
        {
            if (!s_nextHover.Contains(o) && !o.IsDestroyed)
            {
                Prepare(PointerNoticeKind.Exit, position, o, null);
                SendAll(o);
            }
        }
        for (var i = s_nextHover.Count - 1; i >= 0; i--)
        {
            var o = s_nextHover[i];
            if (!s_hover.Contains(o))
            {
                Prepare(PointerNoticeKind.Enter, position, o, canvas);
                SendAll(o);
            }
        }
        s_hover.Clear();
        s_hover.AddRange(s_nextHover);
    }

    private static void Prepare(PointerNoticeKind kind, Vector2 position, SceneObject? target, Canvas? canvas)
    {
        s_notice.Kind = kind;
        s_notice.Position = position;
        s_notice.PressPosition = s_pressPosition;
        s_notice.Delta = Vector2.Zero;
        s_notice.WheelDelta = 0f;
        s_notice.Target = target;
        s_notice.Canvas = canvas;
        s_notice.Camera = canvas is null ? null : CameraOf(canvas);
        s_notice.Time = Time.UnscaledTime;
    }

    // Offers the notice to the receivers of target and its parents (up to its canvas's object) until one handles it.
    private static IPointerReceiver? Bubble(SceneObject target)
    {
        var top = s_notice.Canvas?.SceneObject;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (Receivers(obj) is { } handled)
            {
                return handled;
            }
            if (ReferenceEquals(obj, top))
            {
                break;
            }
        }
        return null;
    }

    private static IPointerReceiver? Receivers(SceneObject obj)
    {
        Collect(obj);
        for (var i = 0; i < s_receivers.Count; i++)
        {
            var receiver = s_receivers[i];
            if (Send(receiver))
            {
                s_receivers.Clear();
                return receiver;
            }
        }
        s_receivers.Clear();
        return null;
    }

    private static void SendAll(SceneObject obj)
    {
        Collect(obj);
        for (var i = 0; i < s_receivers.Count; i++)
        {
            Send(s_receivers[i]);
        }
        s_receivers.Clear();
    }

    private static void Collect(SceneObject obj)
    {
        s_receivers.Clear();
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerReceiver receiver and not Behaviour { IsActiveAndEnabled: false } && !components[i].IsDestroyed)
            {
                s_receivers.Add(receiver);
            }
        }
    }

    private static bool Send(IPointerReceiver receiver)
    {
        if (receiver is Behaviour { IsActiveAndEnabled: false } or Component { IsDestroyed: true })
        {
            return false;
        }
        try
        {
            return receiver.Receive(s_notice);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return true;
        }
    }

    private static bool StopScrolling(SceneObject target, Canvas? canvas)
    {
        var stopped = false;
        var top = canvas?.SceneObject;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true, State: ScrollMotionState.Coasting or ScrollMotionState.Settling } area)
            {
                area.StopMoving();
                stopped = true;
            }
            if (ReferenceEquals(t.SceneObject, top))
            {
                break;
            }
        }
        return stopped;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    // The last hit widget of the canvas's tree in drawing order (children above their parent, later siblings above earlier).
    internal static SceneObject? FindTarget(Canvas canvas, Vector2 screenPoint) => FindIn(canvas.Transform, canvas, screenPoint);

    private static SceneObject? FindIn(Transform node, Canvas canvas, Vector2 screenPoint)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (!ReferenceEquals(node, canvas.Transform) && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
        {
            return null; // a nested canvas is a surface of its own
        }
        var rect = obj.GetComponent<RectTransform>();
        var inside = rect is not null && canvas.ScreenPointToLocal(screenPoint, node, out var local) && rect.Rect.Contains(local);
        if (!inside && rect is not null && obj.GetComponent<ClipArea>() is { IsActiveAndEnabled: true })
        {
            return null;
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (FindIn(children[i], canvas, screenPoint) is { } hit)
            {
                return hit;
            }
        }
        return inside && IsHitTarget(obj) ? obj : null;
    }

    private static bool IsHitTarget(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget { RaycastTarget: true, IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static CanvasSurface SurfaceOf(Canvas canvas)
    {
        for (var i = 0; i < s_surfaces.Count; i++)
        {
            if (ReferenceEquals(s_surfaces[i].Canvas, canvas))
            {
                return s_surfaces[i];
            }
        }
        var surface = new CanvasSurface(canvas);
        s_surfaces.Add(surface);
        PointerSurfaces.Add(surface);
        return surface;
    }

    // Canvases in drawing order (world, below the Gui stage, above it), each registered as a pointer surface while enabled.
    private static void Sync()
    {
        s_canvases.Clear();
        s_canvases.AddRange(Canvas.AllCanvases);
        s_canvases.Sort(s_compare);
        for (var i = s_surfaces.Count - 1; i >= 0; i--)
        {
            var surface = s_surfaces[i];
            if (!surface.Canvas.IsActiveAndEnabled)
            {
                PointerSurfaces.Remove(surface);
                s_surfaces.RemoveAt(i);
            }
        }
        for (var i = 0; i < s_canvases.Count; i++)
        {
            SurfaceOf(s_canvases[i]).Rank = i;
        }
        if (s_dragReceiver is Behaviour { IsActiveAndEnabled: false })
        {
            EndDrag(Input.PointerPosition);
        }
    }

    private static void Reset()
    {
        s_canvases.Clear();
        s_surfaces.Clear();
        s_hover.Clear();
        s_nextHover.Clear();
        s_receivers.Clear();
        s_pressTarget = null;
        s_pressCanvas = null;
        s_downReceiver = null;
        s_dragReceiver = null;
        s_touching = false;
        s_dragTried = false;
        s_clickCancelled = false;
        s_lastHover = new Vector2(float.NaN);
        DragThreshold = 10f;
    }

    private sealed class Track : IPointerTrack
    {
        public bool IsTouching => s_touching;

        public void Hover(System.Numerics.Vector2 point) => UpdateHover(point);

        public void Press(System.Numerics.Vector2 point) => CanvasPointer.Press(point);

        public void Move(System.Numerics.Vector2 point) => CanvasPointer.Move(point);

        public void Release(System.Numerics.Vector2 point) => CanvasPointer.Release(point);
    }

    private sealed class CanvasSurface(Canvas canvas) : IPointerSurface
    {
        public Canvas Canvas { get; } = canvas;

        public int Rank { get; set; }

        // The stage camera's canvases are drawn inside the Gui tree, which decides at each point
        // whether they or the stage's own objects are on top: just below the stage, the stage
        // answers for both.
        public PointerSurfaceOrder DrawOrder => IsGuiStageContent(Canvas)
            ? new(Engine.DrawOrder.Interface, (long)Rank - int.MaxValue)
            : new(DrawStep(Canvas), Rank);

        private static bool IsGuiStageContent(Canvas canvas) =>
            canvas.DrawsWithCamera && canvas.DrawingCamera is { } camera && ReferenceEquals(camera, InterfaceDrawOrder.GuiStageCamera);

        private static int DrawStep(Canvas canvas) =>
            canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? Engine.DrawOrder.Scene
            : InterfaceDrawOrder.IsBelowGuiStage(canvas) ? InterfaceDrawOrder.BelowGuiStage
            : InterfaceDrawOrder.AboveGuiStage;

        private Vector2 _askedAt = new(float.NaN);
        private int _askedInFrame = -1;
        private bool _answer;

        // The Gui stage asks for the same point several times a frame (press, release, hover, wheel): one walk answers them.
        public bool TakesPointerAt(Vector2 screenPoint)
        {
            if (screenPoint != _askedAt || Time.FrameCount != _askedInFrame)
            {
                _askedAt = screenPoint;
                _askedInFrame = Time.FrameCount;
                _answer = Canvas.IsActiveAndEnabled && FindTarget(Canvas, screenPoint) is not null;
            }
            return _answer;
        }
    }
}
