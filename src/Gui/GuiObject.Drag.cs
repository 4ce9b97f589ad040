using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Events;

namespace Orvane.Gui;

public partial class GuiObject
{
    private static GuiEventCallback? s_dragDown, s_dragMove, s_dragUp;
    private bool _draggable;
    private bool _dragging;
    private Vector2 _dragGrab;

    /// <summary>
    /// True to let the pointer drag the object: after the pointer moved past the stage's drag
    /// threshold the object follows it (inside <see cref="DragBounds"/>), hearing
    /// <see cref="GuiEvents.DragStart"/>, <see cref="GuiEvents.DragMove"/> and
    /// <see cref="GuiEvents.DragEnd"/>; on release the object under the pointer that listens for
    /// <see cref="GuiEvents.Drop"/> receives it.
    /// </summary>
    public bool Draggable
    {
        get => _draggable;
        set
        {
            if (_draggable == value)
            {
                return;
            }
            _draggable = value;
            s_dragDown ??= c => ((GuiObject)c.Sender!).OnDragPointerDown(c);
            s_dragMove ??= c => ((GuiObject)c.Sender!).OnDragPointerMove(c);
            s_dragUp ??= c => ((GuiObject)c.Sender!).OnDragPointerUp(c);
            if (value)
            {
                OnPointerDown.Add(s_dragDown);
                OnPointerMove.Add(s_dragMove);
                OnPointerUp.Add(s_dragUp);
            }
            else
            {
                OnPointerDown.Remove(s_dragDown);
                OnPointerMove.Remove(s_dragMove);
                OnPointerUp.Remove(s_dragUp);
                _dragging = false;
            }
        }
    }

    /// <summary>The rectangle of the root's (design) space the dragged object must stay inside, or null.</summary>
    public RectF? DragBounds { get; set; }

    /// <summary>True while the pointer drags the object.</summary>
    public bool IsDragging => _dragging;

    public GuiEventListenerList OnDragStart => GetListeners(GuiEvents.DragStart);

    public GuiEventListenerList OnDragMove => GetListeners(GuiEvents.DragMove);

    public GuiEventListenerList OnDragEnd => GetListeners(GuiEvents.DragEnd);

    /// <summary>Something was dropped here; the context's data is what (the dragged object, or the data of <see cref="GuiDragDrop.StartDrag"/>).</summary>
    public GuiEventListenerList OnDrop => GetListeners(GuiEvents.Drop);

    /// <summary>Starts dragging now, as if the pointer had pressed it at its current place (for example from a long press); needs a touch in progress.</summary>
    public void StartDrag()
    {
        if (GuiRoot.Instance is not { IsTouching: true } root || _dragging)
        {
            return;
        }
        root.CapturePointer(this);
        _dragGrab = ParentPoint(Input.PointerPosition) - XY;
        BeginDrag(root, Input.PointerPosition);
    }

    /// <summary>Stops a drag in progress without a drop.</summary>
    public void StopDrag()
    {
        if (_dragging)
        {
            _dragging = false;
            GuiRoot.Instance?.ReleasePointer(this);
            DispatchIfHeard(GuiEvents.DragEnd);
        }
    }

    private Vector2 ParentPoint(Vector2 screen) => Parent is { } parent ? parent.GlobalToLocal(screen) + parent.ChildOffset : screen;

    private void OnDragPointerDown(GuiEventContext context)
    {
        if (GuiRoot.Instance is not { } root || _dragging)
        {
            return;
        }
        _dragGrab = ParentPoint(context.PointerPosition) - XY;
        root.CapturePointer(this);
        // A draggable object under a scroll pane takes the touch for itself.
        context.StopPropagation();
    }

    private void OnDragPointerMove(GuiEventContext context)
    {
        if (GuiRoot.Instance is not { } root)
        {
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(context.PointerPosition, root.TouchBeginPosition) < root.DragThreshold)
            {
                return;
            }
            BeginDrag(root, context.PointerPosition);
            return;
        }
        MoveTo(context.PointerPosition);
    }

    private void BeginDrag(GuiRoot root, Vector2 pointer)
    {
        _dragging = true;
        root.CancelClick();
        DispatchIfHeard(GuiEvents.DragStart);
        MoveTo(pointer);
    }

    private void MoveTo(Vector2 pointer)
    {
        var target = ParentPoint(pointer) - _dragGrab;
        if (DragBounds is { } bounds && Parent is { } parent && Root is { } root)
        {
            // The bounds are in root space; keep the object's whole rectangle inside them.
            var min = parent.GlobalToLocal(root.LocalToGlobal(new Vector2(bounds.X, bounds.Y))) + parent.ChildOffset;
            var max = parent.GlobalToLocal(root.LocalToGlobal(new Vector2(bounds.XMax, bounds.YMax))) + parent.ChildOffset;
            var offset = PivotAsAnchor ? new Vector2(PivotX * Width, PivotY * Height) : Vector2.Zero;
            var lo = min + offset;
            var hi = Vector2.Max(lo, max - new Vector2(Width, Height) + offset);
            target = Vector2.Clamp(target, lo, hi);
        }
        if (target != XY)
        {
            XY = target;
            DispatchIfHeard(GuiEvents.DragMove);
        }
    }

    private void OnDragPointerUp(GuiEventContext context)
    {
        if (!_dragging)
        {
            return;
        }
        _dragging = false;
        GuiRoot.Instance?.ReleasePointer(this);
        DispatchIfHeard(GuiEvents.DragEnd);
        GuiDragDrop.DropAt(this, context.PointerPosition, this);
    }
}
