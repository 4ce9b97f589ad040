using System.Numerics;

namespace Orvane.Tweening;

/// <summary>
/// The points of a path with an arc-length table: <c>Resolution</c> samples per segment for curves,
/// the way-points themselves for straight segments. Built once per start, read without allocating.
/// </summary>
internal sealed class PathGeometry
{
    private const float MinLength = 1e-6f;

    private readonly Vector3[] _points;
    private readonly bool _curved;
    private readonly int _samplesPerSegment;
    private readonly float[] _lengths;
    private readonly float _total;

    public PathGeometry(Vector3[] points, PathShape shape, int resolution, bool constantSpeed)
    {
        _points = points;
        _curved = shape == PathShape.CatmullRom;
        _samplesPerSegment = _curved ? resolution : 1;
        var segments = points.Length - 1;
        _lengths = new float[(segments * _samplesPerSegment) + 1];
        var previous = points[0];
        for (var j = 1; j < _lengths.Length; j++)
        {
            var point = SamplePoint(j);
            _lengths[j] = _lengths[j - 1] + Vector3.Distance(previous, point);
            previous = point;
        }

        _total = _lengths[^1];
        ConstantSpeed = constantSpeed && _total > MinLength;
        Fractions = new float[points.Length];
        for (var i = 1; i < points.Length - 1; i++)
        {
            Fractions[i] = ConstantSpeed ? _lengths[i * _samplesPerSegment] / _total : i / (float)segments;
        }

        Fractions[^1] = 1f;
    }

    /// <summary>The path fraction of each way-point: 0 for the first, 1 for the last.</summary>
    public float[] Fractions { get; }

    public bool ConstantSpeed { get; }

    public float Length => _total;

    /// <summary>The point at path fraction <paramref name="p"/> (clamped to 0..1).</summary>
    public Vector3 Evaluate(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        var segments = _points.Length - 1;
        float position; // in segments: 1.5 is halfway between way-points 1 and 2
        if (ConstantSpeed)
        {
            var target = p * _total;
            var lo = 0;
            var hi = _lengths.Length - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (_lengths[mid] <= target)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            var span = _lengths[hi] - _lengths[lo];
            var within = span > 0f ? Math.Clamp((target - _lengths[lo]) / span, 0f, 1f) : 0f;
            position = (lo + within) / _samplesPerSegment;
        }
        else
        {
            position = p * segments;
        }

        var segment = Math.Min((int)position, segments - 1);
        return SegmentPoint(segment, position - segment);
    }

    private Vector3 SamplePoint(int sample)
    {
        var segment = Math.Min(sample / _samplesPerSegment, _points.Length - 2);
        return SegmentPoint(segment, (sample - (segment * _samplesPerSegment)) / (float)_samplesPerSegment);
    }

    private Vector3 SegmentPoint(int segment, float u)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (!_curved)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        // The curve's ends continue the first and last segments straight on.
        var last = _points.Length - 1;
        var p0 = segment > 0 ? _points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 <= last ? _points[segment + 2] : (2f * p2) - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
