using System.Numerics;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// A table of 30 values in [0, 1) drawn once from <see cref="RandomHelper"/> and then read in a
/// cycle: every reader takes exactly one value and the 31st read repeats the first.
/// </summary>
public class BattleRandom
{
    public const int randomSize = 30;

    private int _index;
    private readonly double[] _randomNumbers;
    private readonly Func<double> _draw;

    public BattleRandom()
        : this(static () => RandomHelper.RandomDouble(0, 1))
    {
    }

    /// <summary>A table filled from <paramref name="draw"/> instead of the process-wide generator.</summary>
    internal BattleRandom(Func<double> draw)
    {
        _draw = draw;
        _randomNumbers = new double[randomSize];
        Reset();
    }

    public double doubleValue => Next();

    /// <summary>floor(value × 10000000), in [0, 9999999].</summary>
    public int intValue => (int)Math.Floor(Next() * 10000000);

    public float floatValue => (float)Next();

    /// <summary>Draws a fresh table and starts reading it from the first slot.</summary>
    public void Reset()
    {
        _index = 0;
        Array.Clear(_randomNumbers);
        for (var i = 0; i < randomSize; i++)
        {
            _randomNumbers[i] = _draw();
        }

        Log.Debug("randomNumbers:", JsonUtil.Encode(_randomNumbers));
    }

    /// <summary><paramref name="min"/> plus value × (<paramref name="max"/> − <paramref name="min"/>) truncated toward zero.</summary>
    public int GetValue(int min, int max) => min + (int)(Next() * (max - min));

    /// <summary>
    /// <paramref name="min"/> plus value × (<paramref name="max"/> − <paramref name="min"/>), the
    /// difference and the sum in <typeparamref name="T"/>'s arithmetic, the product converted to
    /// <typeparamref name="T"/> (truncating for integral types).
    /// </summary>
    public T GetValue<T>(T min, T max)
        where T : INumberBase<T>
    {
        var span = double.CreateTruncating(max - min);
        return min + T.CreateTruncating(span * Next());
    }

    private double Next()
    {
        var value = _randomNumbers[_index];
        _index++;
        if (_index == randomSize)
        {
            _index = 0;
        }

        return value;
    }
}
