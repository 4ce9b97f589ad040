using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// Scrolls the children of a component that is smaller than its content: drag with inertia and
/// an elastic pull past the edges that springs back, the wheel, page mode, scroll bars and
/// scrolling to a child. The component clips its children; positions are in its own space and
/// run from 0 to the overlap (content size minus view size). The movement itself is the engine's
/// <see cref="ScrollMotion"/>, shared with the canvas scroll area.
/// </summary>
public sealed class GuiScrollPane : IGuiAnimation
{
    /// <summary>Seconds of the spring back from past an edge and of animated scrolls.</summary>
    public const float TweenDuration = ScrollMotion.SettleDuration;

    private const float BarThickness = 8f;
    private const float BarMinLength = 30f;

    private static GuiScrollPane? s_dragging;

    private readonly GuiEventCallback _onDown;
    private readonly GuiEventCallback _onMove;
    private readonly GuiEventCallback _onUp;
    private readonly GuiEventCallback _onWheel;
    private readonly ScrollMotion _motion = new();
    private Vector2 _pos;
    private Vector2 _content;
    private bool _contentSet;
    private bool _touching;
    private Vector2 _touchStart;
    private bool _inTicker;

    internal GuiScrollPane(GuiComponent owner, GuiScrollType type)
    {
        Owner = owner;
        ScrollType = type;
        _motion.Horizontal = type != GuiScrollType.Vertical;
        _motion.Vertical = type != GuiScrollType.Horizontal;
        owner.Clip = true;
        owner.Opaque = true;
        _onDown = OnPointerDown;
        _onMove = OnPointerMove;
        _onUp = OnPointerUp;
        _onWheel = OnWheel;
        owner.OnPointerDown.Add(_onDown);
        owner.OnPointerMove.Add(_onMove);
        owner.OnPointerUp.Add(_onUp);
        owner.OnMouseWheel.Add(_onWheel);
    }

    /// <summary>The component whose children scroll.</summary>
    public GuiComponent Owner { get; }

    GuiObject? IGuiAnimation.Owner => Owner;

    bool IGuiAnimation.IgnoreTimeScale => true;

    public GuiScrollType ScrollType { get; }

    /// <summary>True to let a drag pull the content past the edges, springing back on release.</summary>
    public bool BounceBack
    {
        get => _motion.Elastic;
        set => _motion.Elastic = value;
    }

    /// <summary>True to keep the content moving after a quick drag, slowing down.</summary>
    public bool Inertia
    {
        get => _motion.Inertia;
        set => _motion.Inertia = value;
    }

    /// <summary>Velocity kept per 1/60 s of inertia (0..1).</summary>
    public float DecelerationRate
    {
        get => _motion.DecelerationRate;
        set => _motion.DecelerationRate = value;
    }

    /// <summary>True to come to rest on whole pages (<see cref="PageSize"/>).</summary>
    public bool PageMode { get; set; }

    /// <summary>The page size of page mode; zero: the view size.</summary>
    public Vector2 PageSize { get; set; }

    /// <summary>True to let a drag scroll.</summary>
    public bool TouchEffect { get; set; } = true;

    /// <summary>True to scroll with the wheel.</summary>
    public bool MouseWheelEnabled { get; set; } = true;

    /// <summary>Distance scrolled per unit of wheel movement.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>True to draw scroll bars while the content is larger than the view.</summary>
    public bool ScrollBarVisible { get; set; } = GuiConfig.ScrollBarVisible;

    public Color ScrollBarColor { get; set; } = GuiConfig.ScrollBarColor;

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _motion.State == ScrollMotionState.Dragging;

    /// <summary>True while the content moves by inertia, springs back or scrolls animated.</summary>
    public bool IsMoving => _motion.IsMoving;

    public float ViewWidth => Owner.Width;

    public float ViewHeight => Owner.Height;

    /// <summary>The size of the scrolled content: what <see cref="SetContentSize"/> gave, otherwise the children's bounds.</summary>
    public Vector2 ContentSize
    {
        get
        {
            if (!_contentSet)
            {
                _content = MeasureChildren();
            }
            return _content;
        }
    }

    /// <summary>How far the content can scroll on each axis.</summary>
    public Vector2 Overlap
    {
        get
        {
            var content = ContentSize;
            return new Vector2(
                ScrollType == GuiScrollType.Vertical ? 0f : MathF.Max(0f, content.X - ViewWidth),
                ScrollType == GuiScrollType.Horizontal ? 0f : MathF.Max(0f, content.Y - ViewHeight));
        }
    }

    /// <summary>The scroll position; may lie past the edges while dragged or springing back.</summary>
    public float PosX
    {
        get => _pos.X;
        set => SetPos(new Vector2(value, _pos.Y), false);
    }

    public float PosY
    {
        get => _pos.Y;
        set => SetPos(new Vector2(_pos.X, value), false);
    }

    /// <summary>The position as 0..1 of the overlap (0 when nothing overlaps).</summary>
    public float PercY => Overlap.Y > 0f ? Math.Clamp(_pos.Y / Overlap.Y, 0f, 1f) : 0f;

    public float PercX => Overlap.X > 0f ? Math.Clamp(_pos.X / Overlap.X, 0f, 1f) : 0f;

    /// <summary>The page shown in page mode (position over page size, rounded).</summary>
    public int CurrentPageY => (int)MathF.Round(_pos.Y / MathF.Max(1f, EffectivePageSize.Y));

    public int CurrentPageX => (int)MathF.Round(_pos.X / MathF.Max(1f, EffectivePageSize.X));

    private Vector2 EffectivePageSize => new(PageSize.X > 0f ? PageSize.X : ViewWidth, PageSize.Y > 0f ? PageSize.Y : ViewHeight);

    /// <summary>Fixes the content size (lists do); null goes back to measuring the children.</summary>
    public void SetContentSize(Vector2? size)
    {
        _contentSet = size is not null;
        _content = size ?? MeasureChildren();
        ClampIfResting();
    }

    /// <summary>Scrolls to a position (clamped to 0..overlap), animated or at once.</summary>
    public void SetPos(Vector2 pos, bool animated)
    {
        _motion.Limit = Overlap;
        if (!animated)
        {
            StopMoving();
        }
        _motion.ScrollTo(pos, animated);
        Sync();
        EnsureTickingIfMoving();
    }

    public void SetPosY(float y, bool animated) => SetPos(new Vector2(_pos.X, y), animated);

    public void SetPosX(float x, bool animated) => SetPos(new Vector2(x, _pos.Y), animated);

    public void SetPercY(float perc, bool animated) => SetPosY(Math.Clamp(perc, 0f, 1f) * Overlap.Y, animated);

    public void SetPercX(float perc, bool animated) => SetPosX(Math.Clamp(perc, 0f, 1f) * Overlap.X, animated);

    public void ScrollTop(bool animated = false) => SetPosY(0f, animated);

    public void ScrollBottom(bool animated = false) => SetPosY(Overlap.Y, animated);

    /// <summary>Scrolls by whole pages in page mode, or by a view's size otherwise.</summary>
    public void ScrollPages(int pagesX, int pagesY, bool animated = true) =>
        SetPos(_pos + (new Vector2(pagesX, pagesY) * EffectivePageSize), animated);

    /// <summary>Scrolls just enough to show a rectangle of the content (content coordinates); with <paramref name="setFirst"/> it goes to the top-left.</summary>
    public void ScrollToView(RectF rect, bool animated = false, bool setFirst = false)
    {
        var target = _pos;
        if (ScrollType != GuiScrollType.Horizontal)
        {
            if (setFirst || rect.Y < _pos.Y || rect.Height > ViewHeight)
            {
                target.Y = rect.Y;
            }
            else if (rect.YMax > _pos.Y + ViewHeight)
            {
                target.Y = rect.YMax - ViewHeight;
            }
        }
        if (ScrollType != GuiScrollType.Vertical)
        {
            if (setFirst || rect.X < _pos.X || rect.Width > ViewWidth)
            {
                target.X = rect.X;
            }
            else if (rect.XMax > _pos.X + ViewWidth)
            {
                target.X = rect.XMax - ViewWidth;
            }
        }
        if (PageMode)
        {
            var page = EffectivePageSize;
            target = new Vector2(MathF.Floor(target.X / page.X) * page.X, MathF.Floor(target.Y / page.Y) * page.Y);
        }
        SetPos(target, animated);
    }

    /// <summary>Scrolls to show a child of the owner.</summary>
    public void ScrollToView(GuiObject child, bool animated = false, bool setFirst = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!ReferenceEquals(child.Parent, Owner))
        {
            throw new ArgumentException($"{Owner}: {child} is not a child of the scrolled component.", nameof(child));
        }
        ScrollToView(new RectF(child.X, child.Y, child.Width, child.Height), animated, setFirst);
    }

    /// <summary>True when a rectangle of the content lies at least partly in the view.</summary>
    public bool IsRectInView(RectF rect) =>
        rect.XMax > _pos.X && rect.X < _pos.X + ViewWidth && rect.YMax > _pos.Y && rect.Y < _pos.Y + ViewHeight;

    /// <summary>Stops inertia, spring back and animated scrolls where they are.</summary>
    public void StopMoving()
    {
        _motion.Stop();
        if (_inTicker)
        {
            _inTicker = false;
            GuiTicker.Instance.Remove(this);
        }
    }

    /// <summary>Called by a list when it lays its items out again.</summary>
    internal Action? Scrolled { get; set; }

    internal void Detach()
    {
        StopMoving();
        Owner.OnPointerDown.Remove(_onDown);
        Owner.OnPointerMove.Remove(_onMove);
        Owner.OnPointerUp.Remove(_onUp);
        Owner.OnMouseWheel.Remove(_onWheel);
        Owner.ChildOffset = Vector2.Zero;
        if (ReferenceEquals(s_dragging, this))
        {
            s_dragging = null;
        }
    }

    internal void DrawBars(GuiDrawContext context)
    {
        if (!ScrollBarVisible)
        {
            return;
        }
        var content = ContentSize;
        if (ScrollType != GuiScrollType.Horizontal && content.Y > ViewHeight && ViewHeight > 0f)
        {
            var (at, length) = Bar(_pos.Y, content.Y, ViewHeight);
            context.FillRect(new RectF(ViewWidth - BarThickness - 2f, at, BarThickness, length), ScrollBarColor);
        }
        if (ScrollType != GuiScrollType.Vertical && content.X > ViewWidth && ViewWidth > 0f)
        {
            var (at, length) = Bar(_pos.X, content.X, ViewWidth);
            context.FillRect(new RectF(at, ViewHeight - BarThickness - 2f, length, BarThickness), ScrollBarColor);
        }
    }

    bool IGuiAnimation.Advance(float delta)
    {
        if (Owner.IsDisposed)
        {
            _inTicker = false;
            return true;
        }
        _motion.Limit = Overlap;
        _motion.Step(delta);
        Sync();
        if (!_motion.IsMoving)
        {
            _inTicker = false;
            Owner.DispatchIfHeard(GuiEvents.ScrollEnd);
            return true;
        }
        return false;
    }

    void IGuiAnimation.Complete()
    {
    }

    void IGuiAnimation.Cancel()
    {
        _motion.Stop();
        _inTicker = false;
    }

    private static (float At, float Length) Bar(float pos, float content, float view)
    {
        var length = MathF.Max(BarMinLength, view * view / content);
        var overlap = content - view;
        // Past an edge the bar shrinks instead of leaving the track.
        var past = pos < 0f ? -pos : pos > overlap ? pos - overlap : 0f;
        length = MathF.Max(BarThickness, length - past);
        var at = Math.Clamp(pos / overlap, 0f, 1f) * (view - length);
        return (at, length);
    }

    private void OnPointerDown(GuiEventContext context)
    {
        if (!TouchEffect || GuiRoot.Instance is not { } root)
        {
            return;
        }
        var local = Owner.GlobalToLocal(context.PointerPosition);
        // A touch on moving content stops it, and the touch is no click.
        if (_motion.IsMoving)
        {
            StopMoving();
            root.CancelClick();
        }
        _touching = true;
        _touchStart = local;
        _motion.Press(local, Time.UnscaledTime);
        root.CapturePointer(Owner);
    }

    private void OnPointerMove(GuiEventContext context)
    {
        if (!_touching || GuiRoot.Instance is not { } root)
        {
            return;
        }
        var local = Owner.GlobalToLocal(context.PointerPosition);
        var moved = local - _touchStart;
        if (!IsDragging)
        {
            // A pane disposed while it was dragged never hears its release.
            if (s_dragging is { Owner.IsDisposed: true } || s_dragging is { _touching: false })
            {
                s_dragging = null;
            }
            if (s_dragging is not null && !ReferenceEquals(s_dragging, this))
            {
                return;
            }
            var threshold = root.DragThreshold / MathF.Max(0.01f, Owner.GlobalMatrix.M22);
            var along = ScrollType switch
            {
                GuiScrollType.Vertical => MathF.Abs(moved.Y),
                GuiScrollType.Horizontal => MathF.Abs(moved.X),
                _ => moved.Length(),
            };
            if (along < threshold)
            {
                return;
            }
            s_dragging = this;
            root.CancelClick();
        }
        _motion.Limit = Overlap;
        _motion.DragTo(local, Time.UnscaledTime);
        Sync();
    }

    private void OnPointerUp(GuiEventContext context)
    {
        if (!_touching)
        {
            return;
        }
        _touching = false;
        GuiRoot.Instance?.ReleasePointer(Owner);
        var dragged = IsDragging;
        if (ReferenceEquals(s_dragging, this))
        {
            s_dragging = null;
        }
        _motion.Limit = Overlap;
        _motion.PageSize = PageMode ? EffectivePageSize : Vector2.Zero;
        if (_motion.Release(Time.UnscaledTime))
        {
            EnsureTicking();
        }
        else if (dragged)
        {
            Owner.DispatchIfHeard(GuiEvents.ScrollEnd);
        }
    }

    private void OnWheel(GuiEventContext context)
    {
        if (!MouseWheelEnabled || context.Data is not float delta)
        {
            return;
        }
        var overlap = Overlap;
        var step = PageMode ? EffectivePageSize : new Vector2(WheelStep, WheelStep);
        var by = -delta * (ScrollType == GuiScrollType.Horizontal ? new Vector2(step.X, 0f) : new Vector2(0f, step.Y));
        var target = Vector2.Clamp(_motion.Target + by, Vector2.Zero, overlap);
        if (target != _pos)
        {
            _motion.Limit = overlap;
            _motion.ScrollTo(target, true);
            EnsureTickingIfMoving();
            context.StopPropagation();
        }
    }

    private void EnsureTickingIfMoving()
    {
        if (_motion.IsMoving)
        {
            EnsureTicking();
        }
        else
        {
            StopMoving();
        }
    }

    private void EnsureTicking()
    {
        if (!_inTicker)
        {
            _inTicker = true;
            GuiTicker.Instance.Add(this);
        }
    }

    private void ClampIfResting()
    {
        _motion.Limit = Overlap;
        if (_motion.ClampIfResting())
        {
            Sync();
        }
    }

    private void Sync()
    {
        var pos = _motion.Position;
        if (pos == _pos)
        {
            return;
        }
        _pos = pos;
        Owner.ChildOffset = pos;
        Scrolled?.Invoke();
        Owner.DispatchIfHeard(GuiEvents.Scroll);
    }

    private Vector2 MeasureChildren()
    {
        var max = Vector2.Zero;
        foreach (var child in Owner.Children)
        {
            if (!child.Visible)
            {
                continue;
            }
            var left = child.PivotAsAnchor ? child.X - (child.PivotX * child.Width) : child.X;
            var top = child.PivotAsAnchor ? child.Y - (child.PivotY * child.Height) : child.Y;
            max = Vector2.Max(max, new Vector2(left + (child.Width * child.ScaleX), top + (child.Height * child.ScaleY)));
        }
        return max;
    }
}
