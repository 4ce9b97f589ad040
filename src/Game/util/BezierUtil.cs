using System.Numerics;

namespace Assets.Script.Core.Utils;

/// <summary>Samples a quadratic Bézier curve into points.</summary>
public static class BezierUtil
{
    /// <summary>
    /// Returns <paramref name="segmentNum"/> points at t = i / <paramref name="segmentNum"/> for i from 1;
    /// the start point is not included and the last point is <paramref name="endPoint"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="segmentNum"/> is negative.</exception>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segmentNum);
        var points = new Vector3[segmentNum];
        for (var i = 1; i <= segmentNum; i++)
        {
            var t = i / (float)segmentNum;
            points[i - 1] = CalculateCubicBezierPoint(t, startPoint, controlPoint, endPoint);
        }

        return points;
    }

    // Despite the name the curve is quadratic: start, one control point, end.
    private static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return (u * u * p0) + (2 * u * t * p1) + (t * t * p2);
    }
}
