using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// A canvas scroll view: <see cref="Content"/>, a child of <see cref="Viewport"/> (give the
/// viewport a <see cref="ClipArea"/> to cut the content to it), follows drags with inertia and
/// elastic edges (the engine's <see cref="ScrollMotion"/>, as the Gui scroll pane), and the wheel.
/// The content is held by its top-left corner at the viewport's top-left corner, moved by
/// <see cref="Position"/>; optional bar thumbs show the part in view.
/// </summary>
public sealed class ScrollArea : Behaviour, IPointerReceiver
{
    [TemplateField] private RectTransform? _content;
    [TemplateField] private RectTransform? _viewport;
    [TemplateField] private bool _horizontal = true;
    [TemplateField] private bool _vertical = true;
    [TemplateField] private bool _elastic = true;
    [TemplateField] private bool _inertia = true;
    [TemplateField] private float _decelerationRate = 0.967f;
    [TemplateField] private float _wheelStep = 60f;
    [TemplateField] private RectTransform? _horizontalThumb;
    [TemplateField] private RectTransform? _verticalThumb;
    private readonly ScrollMotion _motion = new();
    private Vector2 _shown = new(float.NaN);
    private bool _warned;

    /// <summary>Raised with the position after it changed.</summary>
    public event Action<Vector2>? Scrolled;

    /// <summary>The scrolled rectangle, a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _warned = false;
            _shown = new Vector2(float.NaN);
        }
    }

    /// <summary>The rectangle the content is seen through; null: this object's.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? (IsAttached ? SceneObject.GetComponent<RectTransform>() : null);
        set
        {
            _viewport = value;
            _warned = false;
        }
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>True to let a drag pull the content past its edges, springing back on release.</summary>
    public bool Elastic
    {
        get => _elastic;
        set => _elastic = value;
    }

    /// <summary>True to keep the content moving after a quick drag.</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Velocity kept per 1/60 s of inertia (0..1).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units scrolled per unit of wheel movement.</summary>
    public float WheelStep
    {
        get => _wheelStep;
        set => _wheelStep = value;
    }

    /// <summary>A thumb placed by its anchors in its track to show the part in view across; null for none.</summary>
    public RectTransform? HorizontalThumb
    {
        get => _horizontalThumb;
        set => _horizontalThumb = value;
    }

    /// <summary>A thumb placed by its anchors in its track to show the part in view down; null for none.</summary>
    public RectTransform? VerticalThumb
    {
        get => _verticalThumb;
        set => _verticalThumb = value;
    }

    /// <summary>How far the content is scrolled right and down from its top-left; past the range while pulled.</summary>
    public Vector2 Position => _motion.Position;

    /// <summary>How far the content can scroll on each axis (its size minus the viewport's).</summary>
    public Vector2 Range
    {
        get
        {
            if (_content is not { } content || Viewport is not { } viewport)
            {
                return Vector2.Zero;
            }
            var range = Vector2.Max(content.Size - viewport.Size, Vector2.Zero);
            return new Vector2(_horizontal ? range.X : 0f, _vertical ? range.Y : 0f);
        }
    }

    /// <summary>The position as 0..1 of the range on each axis (0 where nothing scrolls).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range;
            return new Vector2(
                range.X > 0f ? Math.Clamp(_motion.Position.X / range.X, 0f, 1f) : 0f,
                range.Y > 0f ? Math.Clamp(_motion.Position.Y / range.Y, 0f, 1f) : 0f);
        }
    }

    /// <summary>The motion state: resting, dragged, coasting or settling.</summary>
    public ScrollMotionState State => _motion.State;

    /// <summary>Scrolls to <paramref name="position"/> (clamped into the range), animated or at once.</summary>
    public void ScrollTo(Vector2 position, bool animated = false)
    {
        Prepare();
        _motion.ScrollTo(position, animated);
        Show();
    }

    /// <summary>Stops a fling or animated scroll where it is.</summary>
    public void StopMoving() => _motion.Stop();

    public bool Receive(PointerNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        switch (notice.Kind)
        {
            case PointerNoticeKind.DragStart:
                if (!CanScroll(notice.Delta) || !Pointer(notice, notice.PressPosition, out var start) || !Pointer(notice, notice.Position, out var now))
                {
                    return false;
                }
                Prepare();
                _motion.Press(start, notice.Time);
                _motion.DragTo(now, notice.Time);
                Show();
                return true;
            case PointerNoticeKind.Drag:
                if (Pointer(notice, notice.Position, out var at))
                {
                    Prepare();
                    _motion.DragTo(at, notice.Time);
                    Show();
                }
                return true;
            case PointerNoticeKind.DragEnd:
                Prepare();
                _motion.Release(notice.Time);
                Show();
                return true;
            case PointerNoticeKind.Wheel:
                return Wheel(notice.WheelDelta);
            default:
                return false;
        }
    }

    protected override void OnEnabled()
    {
        _shown = new Vector2(float.NaN);
        Prepare();
        Show();
    }

    protected override void OnFrame()
    {
        Prepare();
        if (_motion.IsMoving)
        {
            _motion.Step(Time.UnscaledDeltaTime);
        }
        else
        {
            _motion.ClampIfResting();
        }
        Show();
    }

    protected override void OnDisabled() => _motion.Stop();

    // A drag along an axis that does not scroll is left to the parents (a list across inside a list down).
    private bool CanScroll(Vector2 delta)
    {
        if (_horizontal && _vertical)
        {
            return true;
        }
        return _horizontal ? MathF.Abs(delta.X) >= MathF.Abs(delta.Y) : MathF.Abs(delta.Y) >= MathF.Abs(delta.X);
    }

    private bool Wheel(float delta)
    {
        Prepare();
        var by = _vertical ? new Vector2(0f, -delta * _wheelStep) : new Vector2(-delta * _wheelStep, 0f);
        var target = Vector2.Clamp(_motion.Target + by, Vector2.Zero, _motion.Limit);
        if (target == _motion.Target)
        {
            return false;
        }
        _motion.ScrollTo(target, animated: true);
        return true;
    }

    // The pointer in the viewport's plane as the motion counts it: x right, y down.
    private bool Pointer(PointerNotice notice, Vector2 screen, out Vector2 point)
    {
        point = default;
        if (Viewport is not { } viewport || !notice.LocalPoint(screen, viewport.Transform, out var local))
        {
            return false;
        }
        point = new Vector2(local.X, -local.Y);
        return true;
    }

    private void Prepare()
    {
        _motion.Horizontal = _horizontal;
        _motion.Vertical = _vertical;
        _motion.Elastic = _elastic;
        _motion.Inertia = _inertia;
        _motion.DecelerationRate = _decelerationRate;
        _motion.Limit = Range;
    }

    private void Show()
    {
        if (_content is not { } content || Viewport is not { } viewport)
        {
            return;
        }
        if (!ReferenceEquals(content.Transform.Parent, viewport.Transform))
        {
            if (!_warned)
            {
                _warned = true;
                EngineLog.Error($"{SceneObject.Name} (ScrollArea) field '_content': '{content.SceneObject.Name}' is not a child of the viewport '{viewport.SceneObject.Name}'; it does not scroll.");
            }
            return;
        }
        var position = _motion.Position;
        if (position == _shown)
        {
            return;
        }
        var first = float.IsNaN(_shown.X);
        _shown = position;
        var corner = new Vector2(0f, 1f);
        if (content.AnchorMin != corner || content.AnchorMax != corner || content.Pivot != corner)
        {
            // Held by its top-left corner from now on, at the size it had.
            var size = content.Size;
            content.AnchorMin = corner;
            content.AnchorMax = corner;
            content.Pivot = corner;
            content.SizeDelta = size;
            Prepare();
        }
        content.AnchoredPosition = new Vector2(-position.X, position.Y);
        ShowThumbs(content.Size, viewport.Size);
        if (!first)
        {
            Scrolled?.Invoke(position);
        }
    }

    private void ShowThumbs(Vector2 content, Vector2 view)
    {
        if (_horizontalThumb is { } across)
        {
            var (from, to) = Span(_motion.Position.X, content.X, view.X);
            across.AnchorMin = across.AnchorMin with { X = from };
            across.AnchorMax = across.AnchorMax with { X = to };
        }
        if (_verticalThumb is { } down)
        {
            // Down the track: 1 is its top.
            var (from, to) = Span(_motion.Position.Y, content.Y, view.Y);
            down.AnchorMin = down.AnchorMin with { Y = 1f - to };
            down.AnchorMax = down.AnchorMax with { Y = 1f - from };
        }
    }

    // The part of the content in view as 0..1 of its length.
    private static (float From, float To) Span(float position, float content, float view)
    {
        if (content <= view || content <= 0f)
        {
            return (0f, 1f);
        }
        var from = Math.Clamp(position / content, 0f, 1f);
        var to = Math.Clamp((position + view) / content, 0f, 1f);
        return (from, MathF.Max(to, from));
    }
}
