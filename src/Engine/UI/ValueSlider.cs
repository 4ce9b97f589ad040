using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// A canvas slider: a value from <see cref="Min"/> to <see cref="Max"/> (whole numbers when
/// asked) that a press or a drag on its track sets from the pointer's place along
/// <see cref="Direction"/>. It stretches <see cref="Fill"/> from the start to the value and moves
/// <see cref="Handle"/> to it, both through their anchors in the track.
/// </summary>
public sealed class ValueSlider : Pressable
{
    [TemplateField] private float _min;
    [TemplateField] private float _max = 1f;
    [TemplateField] private float _value;
    [TemplateField] private bool _wholeNumbers;
    [TemplateField] private SlideDirection _direction;
    [TemplateField] private RectTransform? _track;
    [TemplateField] private RectTransform? _fill;
    [TemplateField] private RectTransform? _handle;

    /// <summary>Raised with the new value when it changed.</summary>
    public event Action<float>? ValueChanged;

    public float Min
    {
        get => _min;
        set
        {
            _min = Finite(value, nameof(Min));
            Set(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(Max));
            Set(_value, notify: true);
        }
    }

    /// <summary>True to round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SlideDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShowValue();
        }
    }

    /// <summary>The value, kept between <see cref="Min"/> and <see cref="Max"/> (rounded for whole numbers) while enabled.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (Math.Clamp(value, 0f, 1f) * (_max - _min));
    }

    /// <summary>The area the pointer slides over; null: this object's rectangle.</summary>
    public RectTransform? Track
    {
        get => _track;
        set => _track = value;
    }

    /// <summary>Stretched in the track from the start to the value; null for none.</summary>
    public RectTransform? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            ShowValue();
        }
    }

    /// <summary>Placed in the track at the value; null for none.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            ShowValue();
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    protected override bool OnNotice(PointerNotice notice) => FollowPointer(notice);

    private protected override void Follow(PointerNotice notice, bool press) => SlideTo(notice);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Set(_value, notify: false);
        ShowValue();
    }

    private bool Horizontal => _direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;

    private bool Reversed => _direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    private void SlideTo(PointerNotice notice)
    {
        var track = _track ?? SceneObject.GetComponent<RectTransform>();
        if (track is null || !notice.LocalPoint(track.Transform, out var local))
        {
            return;
        }
        var rect = track.Rect;
        var t = Horizontal
            ? (rect.Width > 0f ? (local.X - rect.XMin) / rect.Width : 0f)
            : (rect.Height > 0f ? (local.Y - rect.YMin) / rect.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        value = Finite(value, nameof(Value));
        if (!IsAttached || !IsActiveAndEnabled)
        {
            // Settings of a description come in any order: the value is brought into range when enabled.
            _value = value;
            return;
        }
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            value = Math.Clamp(MathF.Round(value), MathF.Ceiling(low), MathF.Floor(high));
        }
        if (value == _value)
        {
            ShowValue();
            return;
        }
        _value = value;
        ShowValue();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void ShowValue()
    {
        if (!IsAttached)
        {
            return;
        }
        var t = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (_fill is { } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            min[axis] = Reversed ? 1f - t : 0f;
            max[axis] = Reversed ? 1f : t;
            min[1 - axis] = 0f;
            max[1 - axis] = 1f;
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (_handle is { } handle)
        {
            var at = Reversed ? 1f - t : t;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            min[axis] = max[axis] = at;
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{this}: {what} must be a finite number.");
}
