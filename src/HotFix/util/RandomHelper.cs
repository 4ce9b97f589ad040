using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Orvane.Engine;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// Chance helpers over one process-wide generator seeded once from the cryptographic random
/// source. The generator is unsynchronised: call from the main thread only.
/// </summary>
public static class RandomHelper
{
    /// <summary>The one generator; draws in [a, b), in [0, b) and doubles in [0, 1).</summary>
    public static Random random { get; private set; } = new(getRandomSeed());

    /// <summary>Restarts the generator from <paramref name="seed"/> so every later draw repeats run after run.</summary>
    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A 32-bit seed from 4 bytes of the cryptographic random source, read little-endian.</summary>
    public static int getRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary>An int in [<paramref name="minValue"/>, <paramref name="maxValue"/>], both ends included.</summary>
    public static int Random(int minValue, int maxValue) => random.Next(minValue, maxValue + 1);

    /// <summary><c>Random(range[0], range[1])</c> for two or more elements, otherwise <c>range[0]</c>.</summary>
    public static int Random(int[] range) => range.Length > 1 ? Random(range[0], range[1]) : range[0];

    /// <summary>True when a double draw in [0, 1) is below <paramref name="val"/>.</summary>
    public static bool RandomPercentOne(float val) => random.NextDouble() < val;

    /// <summary>True when an int draw in [0, 100) is below <paramref name="val"/>.</summary>
    public static bool RandomPercent(int val) => random.Next(100) < val;

    /// <summary>True at once for <paramref name="val"/> above 9999; otherwise when a draw in [0, 10000) is below it.</summary>
    public static bool RandomPercentW(int val) => val > 9999 || random.Next(10000) < val;

    /// <summary>An index picked by weight; zero weights are never picked unless all are zero (then 0).</summary>
    public static int WeightRandom(int[] weightArr)
    {
        var sum = 0;
        foreach (var weight in weightArr)
        {
            sum += weight;
        }

        return WeightRandom(weightArr, sum);
    }

    /// <summary>An index picked by weight with the sum of the weights given.</summary>
    public static int WeightRandom(int[] weightArr, int weightSum) => PickByWeight(weightArr, random.Next(weightSum));

    /// <summary>For int arrays whose element 1 is a weight: the index picked by <see cref="WeightRandom(int[])"/> over those weights.</summary>
    public static int GetRandomWeight(List<int[]> randomList)
    {
        var weights = new int[randomList.Count];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = randomList[i][1];
        }

        return WeightRandom(weights);
    }

    /// <summary>
    /// <paramref name="count"/> distinct records picked by weight, highest score first; none when
    /// the list is missing, <paramref name="count"/> is not positive, or it is not below the list's size.
    /// </summary>
    public static List<T>? GetRandomWeight<T>(List<T>? list, int count)
        where T : RandomObject
    {
        if (list is null || count >= list.Count || count <= 0)
        {
            return null;
        }

        var sum = 0;
        foreach (var item in list)
        {
            sum += item.Weight + 1;
        }

        var scored = new (int Index, int Score)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            scored[i] = (i, list[i].Weight + random.Next(sum) + 1);
        }

        Array.Sort(scored, static (a, b) => b.Score.CompareTo(a.Score));
        var result = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            result.Add(list[scored[i].Index]);
        }

        return result;
    }

    /// <summary><paramref name="Count"/> distinct ints of [<paramref name="minNum"/>, <paramref name="MaxNum"/>) in random order; none (logged) on bad input.</summary>
    public static int[]? Randoms(int Count, int minNum, int MaxNum)
    {
        if (MaxNum - minNum < Count)
        {
            Log.Debug(string.Format("随机次数[{0}]大于区间值[{1}]", Count, MaxNum - minNum));
            return null;
        }

        if (MaxNum < minNum)
        {
            Log.Debug(string.Format("随机区间值错误[{0}]小于[{1}]", MaxNum, minNum));
            return null;
        }

        var pool = new List<int>(MaxNum - minNum);
        for (var value = minNum; value < MaxNum; value++)
        {
            pool.Add(value);
        }

        var result = new List<int>(Math.Max(Count, 0));
        for (var i = 0; i < Count; i++)
        {
            var k = Random(0, pool.Count - 1);
            result.Add(pool[k]);
            pool.RemoveAt(k);
        }

        return [.. result];
    }

    /// <summary>A uniformly chosen element.</summary>
    public static T Randm<T>(List<T> list) => list[Random(0, list.Count - 1)];

    /// <summary>A uniformly chosen element.</summary>
    public static T Randm<T>(T[] list) => list[Random(0, list.Length - 1)];

    /// <summary>Shuffles in place; every permutation is equally likely.</summary>
    public static void RandomSort<T>(List<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = Random(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Shuffles in place; every permutation is equally likely.</summary>
    public static void RandomSort<T>(T[] list)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var j = Random(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Up to <paramref name="maxNum"/> distinct elements. Without <paramref name="isClone"/> the
    /// caller's list keeps its size but its chosen positions receive elements from its end.
    /// </summary>
    public static List<T> RandomGetNum<T>(List<T> _list, int maxNum, bool isClone = false)
    {
        var work = isClone ? new List<T>(_list) : _list;
        var result = new List<T>();
        var n = work.Count;
        for (var k = 0; k < maxNum && n > 0; k++)
        {
            var j = Random(0, n - 1);
            result.Add(work[j]);
            work[j] = work[n - 1];
            n--;
        }

        return result;
    }

    /// <summary>An int in [0, 65535) from the engine's shared generator (not <see cref="random"/>).</summary>
    public static int RandomKey => EngineRandom.Range(0, 65535);

    /// <summary><paramref name="min"/> + d × (<paramref name="max"/> − <paramref name="min"/>) with d in [0, 1).</summary>
    public static double RandomDouble(double min, double max) => min + (random.NextDouble() * (max - min));

    /// <summary>(RandomDouble(minX, maxX), RandomDouble(minY, maxY)), x drawn first.</summary>
    public static Vector2 RandomVector2(float minX, float maxX, float minY, float maxY)
    {
        var x = (float)RandomDouble(minX, maxX);
        var y = (float)RandomDouble(minY, maxY);
        return new Vector2(x, y);
    }

    /// <summary>The index whose cumulative weight first exceeds <paramref name="draw"/>; 0 when none does.</summary>
    internal static int PickByWeight(int[] weightArr, int draw)
    {
        var acc = 0;
        for (var i = 0; i < weightArr.Length; i++)
        {
            acc += weightArr[i];
            if (draw < acc)
            {
                return i;
            }
        }

        return 0;
    }
}
