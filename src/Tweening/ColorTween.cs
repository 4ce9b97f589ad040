using Orvane.Engine;

namespace Orvane.Tweening;

/// <summary>Tweens a colour (channel by channel; overshooting curves are held within the two colours) through a getter and a setter. The start value is read when the delay has passed unless <see cref="From"/> was set.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;
    private Color _from;
    private bool _hasFrom;

    /// <summary>Tweens from the getter's value to <paramref name="to"/> in <paramref name="duration"/> seconds; refuses a missing getter or setter.</summary>
    public ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to;
    }

    /// <summary>The start value: the one set here, else the getter's value once read.</summary>
    public Color From
    {
        get => _from;
        set
        {
            _from = value;
            _hasFrom = true;
        }
    }

    /// <summary>The end value.</summary>
    public Color To { get; set; }

    protected override void Capture()
    {
        if (!_hasFrom)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float fraction, bool jump) => _setter(Color.Lerp(_from, To, fraction));
}
