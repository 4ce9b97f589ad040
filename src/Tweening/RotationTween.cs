using System.Numerics;

namespace Orvane.Tweening;

/// <summary>Tweens a rotation (spherical interpolation) through a getter and a setter. The start value is read when the delay has passed unless <see cref="From"/> was set.</summary>
public sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private Quaternion _from;
    private bool _hasFrom;

    /// <summary>Tweens from the getter's value to <paramref name="to"/> in <paramref name="duration"/> seconds; refuses a missing getter or setter.</summary>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to;
    }

    /// <summary>The start value: the one set here, else the getter's value once read.</summary>
    public Quaternion From
    {
        get => _from;
        set
        {
            _from = value;
            _hasFrom = true;
        }
    }

    /// <summary>The end value.</summary>
    public Quaternion To { get; set; }

    protected override void Capture()
    {
        if (!_hasFrom)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float fraction, bool jump) => _setter(Quaternion.Slerp(_from, To, fraction));
}
