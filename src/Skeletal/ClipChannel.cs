namespace Orvane.Skeletal;

/// <summary>
/// Keys of one animated property: key times (ascending), <see cref="ValuesPerKey"/> values per
/// key and the curve from each key to the next. Sampling before the first key gives the first
/// key's values, after the last the last key's.
/// </summary>
public abstract class ClipChannel
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly KeyCurve[] _curves;

    /// <exception cref="ArgumentException">Times not ascending, or arrays that do not agree.</exception>
    protected ClipChannel(float[] times, float[] values, KeyCurve[] curves, int valuesPerKey)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(curves);
        if (times.Length == 0 || values.Length != times.Length * valuesPerKey || curves.Length != times.Length)
        {
            throw new ArgumentException($"{GetType().Name}: {times.Length} keys, {values.Length} values and {curves.Length} curves do not agree.");
        }
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException($"{GetType().Name}: key {i} at {times[i]}s comes before key {i - 1} at {times[i - 1]}s.");
            }
        }
        _times = times;
        _values = values;
        _curves = curves;
        ValuesPerKey = valuesPerKey;
    }

    public int ValuesPerKey { get; }

    public int KeyCount => _times.Length;

    public ReadOnlySpan<float> Times => _times;

    public float Duration => _times[^1];

    /// <summary>Writes the values at <paramref name="time"/> (clip seconds) into <paramref name="destination"/>.</summary>
    public void Sample(float time, Span<float> destination)
    {
        var n = ValuesPerKey;
        var key = KeyAt(time);
        if (key < 0 || key == _times.Length - 1)
        {
            _values.AsSpan(Math.Max(key, 0) * n, n).CopyTo(destination);
            return;
        }
        var span = _times[key + 1] - _times[key];
        var t = span <= 0f ? 1f : _curves[key].Evaluate((time - _times[key]) / span);
        for (var i = 0; i < n; i++)
        {
            var a = _values[key * n + i];
            destination[i] = a + (_values[(key + 1) * n + i] - a) * t;
        }
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>, blending from its current pose by <paramref name="alpha"/> (1: fully this clip).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The index of the last key at or before the time; -1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        if (time < _times[0])
        {
            return -1;
        }
        int low = 0, high = _times.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (_times[mid] <= time)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        return low;
    }

    protected float ValueAt(int key, int index) => _values[key * ValuesPerKey + index];
}
