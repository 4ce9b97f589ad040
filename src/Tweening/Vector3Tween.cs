using System.Numerics;

namespace Orvane.Tweening;

/// <summary>Tweens a vector of three floats through a getter and a setter. The start value is read when the delay has passed unless <see cref="From"/> was set.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _from;
    private bool _hasFrom;

    /// <summary>Tweens from the getter's value to <paramref name="to"/> in <paramref name="duration"/> seconds; refuses a missing getter or setter.</summary>
    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to;
    }

    /// <summary>The start value: the one set here, else the getter's value once read.</summary>
    public Vector3 From
    {
        get => _from;
        set
        {
            _from = value;
            _hasFrom = true;
        }
    }

    /// <summary>The end value.</summary>
    public Vector3 To { get; set; }

    protected override void Capture()
    {
        if (!_hasFrom)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float fraction, bool jump) => _setter(Vector3.Lerp(_from, To, fraction));
}
