using System.Globalization;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A bar from <see cref="Min"/> to <see cref="Max"/>: its child "bar" is widened to the value's share
/// of the width it had when the bar was built, and its child "title" (a text field) shows the percentage.
/// </summary>
public sealed class GuiProgressBar : GuiComponent
{
    private float _min, _max = 100f, _value;
    private float _barFullWidth = -1f;

    public float Min { get => _min; set { _min = value; Update(); } }

    /// <summary>The largest value; a value beyond it shows a full bar.</summary>
    public float Max { get => _max; set { _max = value; Update(); } }

    public float Value
    {
        get => _value;
        set
        {
            if (_value == value)
            {
                return;
            }
            _value = value;
            Update();
            DispatchEvent(GuiEvents.Changed, value);
        }
    }

    /// <summary>Share of the range shown, 0..1.</summary>
    public float Ratio => _max > _min ? Math.Clamp((_value - _min) / (_max - _min), 0f, 1f) : 0f;

    /// <summary>Animates <see cref="Value"/> to <paramref name="target"/> over <paramref name="duration"/> seconds (linear).</summary>
    public GuiValueAnimation TweenValue(float target, float duration)
    {
        var animation = new GuiValueAnimation(this, _value, target, duration, v => Value = v);
        animation.Start();
        return animation;
    }

    /// <summary>Records the bar's full width; call after the "bar" child's size is final (the package builder does).</summary>
    public void CaptureBarWidth()
    {
        _barFullWidth = GetChild("bar")?.Width ?? -1f;
        Update();
    }

    private void Update()
    {
        if (GetChild("bar") is { } bar && _barFullWidth >= 0f)
        {
            bar.Width = MathF.Round(_barFullWidth * Ratio);
        }
        if (GetChild("title") is GuiTextField title)
        {
            title.Text = MathF.Round(Ratio * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
