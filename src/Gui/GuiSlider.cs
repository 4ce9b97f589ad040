using System.Globalization;
using System.Numerics;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A value from <see cref="Min"/> to <see cref="Max"/> set by dragging its child "grip" or by
/// clicking along it. Its child "bar" is stretched to the value's share of the length it had when
/// the slider was built (widths, or heights when <see cref="Vertical"/>), the grip's centre sits
/// at the bar's end, and the child "title" (a text field) shows the percentage. User changes
/// dispatch <see cref="GuiEvents.Changed"/>.
/// </summary>
public sealed class GuiSlider : GuiComponent
{
    private readonly GuiEventCallback _onDown;
    private readonly GuiEventCallback _onMove;
    private readonly GuiEventCallback _onUp;
    private float _min, _max = 100f, _value;
    private float _barLength = -1f;
    private bool _dragging;
    private float _grabOffset;

    public GuiSlider()
    {
        Opaque = true;
        _onDown = OnDown;
        _onMove = OnMove;
        _onUp = OnUp;
        OnPointerDown.Add(_onDown);
        OnPointerMove.Add(_onMove);
        OnPointerUp.Add(_onUp);
    }

    public float Min { get => _min; set { _min = value; Value = _value; Update(); } }

    public float Max { get => _max; set { _max = value; Value = _value; Update(); } }

    /// <summary>True to keep the value on whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>True to slide along the height instead of the width.</summary>
    public bool Vertical { get; set; }

    /// <summary>True to jump to where the slider is clicked outside the grip.</summary>
    public bool ChangeOnClick { get; set; } = true;

    /// <summary>The value, clamped to Min..Max (and rounded with <see cref="WholeNumbers"/>); setting it dispatches nothing.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Clamp(value);
            Update();
        }
    }

    /// <summary>Share of the range, 0..1.</summary>
    public float Ratio => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public GuiEventListenerList OnChanged => GetListeners(GuiEvents.Changed);

    /// <summary>True while the grip is dragged (the slider's own drag, not <see cref="GuiObject.IsDragging"/> of the object).</summary>
    public new bool IsDragging => _dragging;

    /// <summary>Records the bar's full length; call after the "bar" child's size is final (the package builder does).</summary>
    public void CaptureBarLength()
    {
        _barLength = GetChild("bar") is { } bar ? (Vertical ? bar.Height : bar.Width) : -1f;
        Update();
    }

    private float Clamp(float value)
    {
        var (lo, hi) = _max >= _min ? (_min, _max) : (_max, _min);
        if (float.IsNaN(value))
        {
            value = lo;
        }
        value = Math.Clamp(value, lo, hi);
        return WholeNumbers ? MathF.Round(value) : value;
    }

    private float Along(Vector2 p) => Vertical ? p.Y : p.X;

    private float TrackStart => GetChild("bar") is { } bar ? Along(bar.XY) : 0f;

    private float TrackLength => _barLength >= 0f ? _barLength : Vertical ? Height : Width;

    private void Update()
    {
        var ratio = Math.Clamp(Ratio, 0f, 1f);
        var bar = GetChild("bar");
        if (bar is not null && _barLength >= 0f)
        {
            if (Vertical)
            {
                bar.Height = MathF.Round(_barLength * ratio);
            }
            else
            {
                bar.Width = MathF.Round(_barLength * ratio);
            }
        }
        if (GetChild("grip") is { } grip)
        {
            var at = TrackStart + (TrackLength * ratio);
            if (Vertical)
            {
                grip.Y = at - (grip.Height / 2f);
            }
            else
            {
                grip.X = at - (grip.Width / 2f);
            }
        }
        if (GetChild("title") is GuiTextField title)
        {
            title.Text = MathF.Round(ratio * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void OnDown(GuiEventContext context)
    {
        if (GuiRoot.Instance is not { } root)
        {
            return;
        }
        var local = Along(GlobalToLocal(context.PointerPosition));
        var grip = GetChild("grip");
        var onGrip = grip is not null && IsInside(grip, context.Initiator as GuiObject);
        var gripCentre = TrackStart + (TrackLength * Math.Clamp(Ratio, 0f, 1f));
        if (onGrip)
        {
            _grabOffset = local - gripCentre;
        }
        else if (ChangeOnClick)
        {
            _grabOffset = 0f;
            SetFromPointer(local);
        }
        else
        {
            return;
        }
        _dragging = true;
        root.CapturePointer(this);
        context.StopPropagation();
    }

    private void OnMove(GuiEventContext context)
    {
        if (_dragging)
        {
            GuiRoot.Instance?.CancelClick();
            SetFromPointer(Along(GlobalToLocal(context.PointerPosition)) - _grabOffset);
        }
    }

    private void OnUp(GuiEventContext context)
    {
        if (_dragging)
        {
            _dragging = false;
            GuiRoot.Instance?.ReleasePointer(this);
        }
    }

    private void SetFromPointer(float local)
    {
        var length = TrackLength;
        var ratio = length > 0f ? (local - TrackStart) / length : 0f;
        var old = _value;
        Value = _min + (Math.Clamp(ratio, 0f, 1f) * (_max - _min));
        if (_value != old)
        {
            DispatchEvent(GuiEvents.Changed, _value);
        }
    }

    private bool IsInside(GuiObject ancestor, GuiObject? o)
    {
        for (; o is not null && !ReferenceEquals(o, this); o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
