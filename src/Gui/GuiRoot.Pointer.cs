using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// Pointer input of the stage: presses and releases in the order they happened, moves, hover, long
/// press and wheel. The stage is one of the engine's <see cref="PointerSurfaces"/>: where a surface
/// drawn above it takes the pointer, the stage sees nothing under the pointer.
/// </summary>
public sealed partial class GuiRoot : IPointerSurface
{
    private readonly List<GuiObject> _captures = [];
    private readonly List<GuiObject> _hoverChain = [];
    private readonly List<GuiObject> _nextHoverChain = [];
    private GuiObject[] _dispatchScratch = new GuiObject[8];
    private Track? _track;
    private GuiObject? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastMove;
    private float _pressTime;
    private bool _touching;
    private bool _longPressSent;
    private bool _clickCancelled;

    /// <summary>The text input the keyboard goes to (the engine's <see cref="KeyboardFocus"/> owner when it is a Gui input), or null.</summary>
    public GuiTextInput? FocusedInput => KeyboardFocus.Owner as GuiTextInput;

    /// <summary>
    /// Moves the keyboard focus (null: away from the Gui); the inputs hear focus-out and focus-in.
    /// The focus is the engine's one: taking it ends the editing of a focused canvas entry.
    /// </summary>
    public void SetFocus(GuiTextInput? input)
    {
        if (ReferenceEquals(FocusedInput, input))
        {
            return;
        }
        if (input is null)
        {
            if (FocusedInput is { } old && KeyboardFocus.Release(old))
            {
                old.OnFocusChanged(false);
            }
            return;
        }
        // A Gui input that had the focus hears its focus-out from the hand-over.
        KeyboardFocus.Take(input);
        input.OnFocusChanged(true);
    }

    /// <summary>Seconds the pointer must be held still for a <see cref="GuiEvents.LongPress"/>.</summary>
    public float LongPressDuration { get; set; } = 0.6f;

    /// <summary>Screen pixels the pointer may move from where it was pressed and still count as holding still.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True while the primary pointer is held.</summary>
    public bool IsTouching => _touching;

    /// <summary>Where the current (or last) touch began, in screen pixels.</summary>
    public Vector2 TouchBeginPosition => _pressPosition;

    /// <summary>The object under the pointer at the end of the last Gui phase, or null.</summary>
    public GuiObject? HoverTarget => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    /// <summary>
    /// Lets <paramref name="target"/> follow the current touch: it receives <see cref="GuiEvents.PointerMove"/>
    /// while the pointer moves and <see cref="GuiEvents.PointerUp"/> at the release, wherever the pointer is.
    /// Nothing when no touch is in progress.
    /// </summary>
    public void CapturePointer(GuiObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_touching && !_captures.Contains(target))
        {
            _captures.Add(target);
        }
    }

    /// <summary>Stops <paramref name="target"/> following the touch.</summary>
    public void ReleasePointer(GuiObject target) => _captures.Remove(target);

    /// <summary>The touch in progress ends without a click (a drag or scroll took it over); pressed buttons pop up.</summary>
    public void CancelClick()
    {
        if (_clickCancelled)
        {
            return;
        }
        _clickCancelled = true;
        ReleaseButtons(_pressed);
    }

    PointerSurfaceOrder IPointerSurface.DrawOrder => new(Orvane.Engine.DrawOrder.Interface, 0);

    // Where the topmost hit is a graph's scene content, its canvas takes the pointer, not the stage.
    bool IPointerSurface.TakesPointerAt(Vector2 screenPoint) => HitTestAt(screenPoint) is { } hit && !IsSceneContentHit(hit, screenPoint);

    // The object that gets the pointer at a point: none where a surface above the stage, or a graph's scene content, takes it.
    private GuiObject? PointerTargetAt(Vector2 screenPoint) =>
        PointerSurfaces.IsCovered(this, screenPoint) || HitTestAt(screenPoint) is not { } hit || IsSceneContentHit(hit, screenPoint) ? null : hit;

    private static bool IsSceneContentHit(GuiObject hit, Vector2 screenPoint) =>
        hit is GuiGraph graph && Matrix3x2.Invert(graph.GlobalMatrix, out var inverse) && graph.ContentTakesPointer(Vector2.Transform(screenPoint, inverse));

    private void HandlePointer()
    {
        PointerTrack.Replay(_track ??= new Track(this));
        var position = Input.PointerPosition;
        if (_touching)
        {
            if (!_longPressSent && _pressed is { IsDisposed: false } pressed && Time.UnscaledTime - _pressTime >= LongPressDuration)
            {
                _longPressSent = true;
                if (!_clickCancelled && Vector2.Distance(position, _pressPosition) <= DragThreshold)
                {
                    Bubble(pressed, GuiEvents.LongPress, position);
                }
            }
        }
        UpdateHover(position);
        if (Input.WheelDelta != 0f && PointerTargetAt(position) is { } wheelTarget)
        {
            Bubble(wheelTarget, GuiEvents.MouseWheel, position, Input.WheelDelta);
        }
        if (FocusedInput is { } input)
        {
            if (input.IsDisposed || !input.OnStage)
            {
                SetFocus(null);
            }
            else
            {
                input.HandleKeyboard();
            }
        }
    }

    private void Press(Vector2 position)
    {
        _touching = true;
        _longPressSent = false;
        _clickCancelled = false;
        _pressPosition = _lastMove = position;
        _pressTime = Time.UnscaledTime;
        _captures.Clear();
        _pressed = PointerTargetAt(position);
        if (FocusedInput is not null && !ReferenceEquals(_pressed, FocusedInput))
        {
            SetFocus(null);
        }
        if (_popups.Count > 0)
        {
            ClosePopupsOutside(_pressed);
        }
        if (_pressed is not null)
        {
            Bubble(_pressed, GuiEvents.PointerDown, position);
        }
    }

    private void Move(Vector2 position)
    {
        if (position == _lastMove)
        {
            return;
        }
        _lastMove = position;
        var count = CopyCaptures();
        for (var i = 0; i < count; i++)
        {
            var target = _dispatchScratch[i];
            _dispatchScratch[i] = null!;
            if (!target.IsDisposed)
            {
                Send(target, new GuiEventContext(GuiEvents.PointerMove, target, null, target) { PointerPosition = position });
            }
        }
    }

    private void Release(Vector2 position)
    {
        var released = PointerTargetAt(position);
        var pressed = _pressed;
        _pressed = null;
        _touching = false;
        if (released is not null)
        {
            Bubble(released, GuiEvents.PointerUp, position);
        }
        var count = CopyCaptures();
        _captures.Clear();
        for (var i = 0; i < count; i++)
        {
            var target = _dispatchScratch[i];
            _dispatchScratch[i] = null!;
            if (!target.IsDisposed && (released is null || !Contains(target, released)))
            {
                Send(target, new GuiEventContext(GuiEvents.PointerUp, target, null, target) { PointerPosition = position });
            }
        }
        ReleaseButtons(pressed);
        // The click goes to the nearest object that holds both where the press and the release landed.
        if (!_clickCancelled && pressed is not null && released is not null && !pressed.IsDisposed)
        {
            for (var o = pressed; o is not null; o = o.Parent)
            {
                if (Contains(o, released))
                {
                    Bubble(o, GuiEvents.Click, position);
                    break;
                }
            }
        }
    }

    private static void ReleaseButtons(GuiObject? pressed)
    {
        for (var o = pressed; o is not null; o = o.Parent)
        {
            if (o is GuiButton { IsPressed: true } button)
            {
                button.SetPressed(false);
            }
        }
    }

    private void UpdateHover(Vector2 position)
    {
        var hit = PointerTargetAt(position);
        if (ReferenceEquals(hit, HoverTarget) && (hit is null || !hit.IsDisposed))
        {
            return;
        }
        _nextHoverChain.Clear();
        for (var o = hit; o is not null; o = o.Parent)
        {
            _nextHoverChain.Add(o);
        }
        // Leave the innermost first, enter the outermost first.
        foreach (var o in _hoverChain)
        {
            if (!_nextHoverChain.Contains(o) && !o.IsDisposed && o.HasEventListeners(GuiEvents.RollOut))
            {
                Send(o, new GuiEventContext(GuiEvents.RollOut, o, null, o) { PointerPosition = position });
            }
        }
        for (var i = _nextHoverChain.Count - 1; i >= 0; i--)
        {
            var o = _nextHoverChain[i];
            if (!_hoverChain.Contains(o) && o.HasEventListeners(GuiEvents.RollOver))
            {
                Send(o, new GuiEventContext(GuiEvents.RollOver, o, null, o) { PointerPosition = position });
            }
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_nextHoverChain);
    }

    private int CopyCaptures()
    {
        if (_dispatchScratch.Length < _captures.Count)
        {
            _dispatchScratch = new GuiObject[_captures.Count * 2];
        }
        _captures.CopyTo(_dispatchScratch);
        return _captures.Count;
    }

    private static bool Contains(GuiObject ancestor, GuiObject descendant)
    {
        for (GuiObject? o = descendant; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static void Send(GuiObject target, GuiEventContext context)
    {
        try
        {
            target.DispatchEvent(context);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Dispatches a pointer event on <paramref name="target"/> and its parents in turn until one stops it.</summary>
    internal static void Bubble(GuiObject target, string type, Vector2 position, object? data = null)
    {
        var chain = new List<GuiObject>();
        for (GuiObject? o = target; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }
        var context = new GuiEventContext(type, target, data, target) { PointerPosition = position };
        foreach (var o in chain)
        {
            Send(o, context);
            if (context.IsPropagationStopped)
            {
                break;
            }
        }
    }

    private sealed class Track(GuiRoot root) : IPointerTrack
    {
        public bool IsTouching => root._touching;

        public void Hover(Vector2 point) => root.UpdateHover(point);

        public void Press(Vector2 point) => root.Press(point);

        public void Move(Vector2 point) => root.Move(point);

        public void Release(Vector2 point) => root.Release(point);
    }
}
