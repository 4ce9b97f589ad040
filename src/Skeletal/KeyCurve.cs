namespace Orvane.Skeletal;

/// <summary>The curve from one key to the next: linear, stepped, or a bezier whose control
/// points (X1, Y1) and (X2, Y2) lie in the unit square (X in 0..1).</summary>
public readonly record struct KeyCurve(CurveKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static KeyCurve Linear => new(CurveKind.Linear);

    public static KeyCurve Stepped => new(CurveKind.Stepped);

    /// <summary>Eased progress (0..1 in, usually 0..1 out) for a linear progress between two keys.</summary>
    public float Evaluate(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        switch (Kind)
        {
            case CurveKind.Stepped:
                return progress >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                // x(s) rises monotonically for control x in 0..1, so bisection finds s.
                float low = 0f, high = 1f, s = progress;
                for (var i = 0; i < 24; i++)
                {
                    s = (low + high) / 2f;
                    if (Cubic(X1, X2, s) < progress)
                    {
                        low = s;
                    }
                    else
                    {
                        high = s;
                    }
                }
                return Cubic(Y1, Y2, (low + high) / 2f);
            default:
                return progress;
        }
    }

    private static float Cubic(float p1, float p2, float s)
    {
        var inv = 1f - s;
        return 3f * inv * inv * s * p1 + 3f * inv * s * s * p2 + s * s * s;
    }
}
