using System.Numerics;

namespace Orvane.Tweening;

/// <summary>Tweens a vector of two floats through a getter and a setter. The start value is read when the delay has passed unless <see cref="From"/> was set.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private Vector2 _from;
    private bool _hasFrom;

    /// <summary>Tweens from the getter's value to <paramref name="to"/> in <paramref name="duration"/> seconds; refuses a missing getter or setter.</summary>
    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to;
    }

    /// <summary>The start value: the one set here, else the getter's value once read.</summary>
    public Vector2 From
    {
        get => _from;
        set
        {
            _from = value;
            _hasFrom = true;
        }
    }

    /// <summary>The end value.</summary>
    public Vector2 To { get; set; }

    protected override void Capture()
    {
        if (!_hasFrom)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float fraction, bool jump) => _setter(Vector2.Lerp(_from, To, fraction));
}
