/*
 * Checks RandomHelper's ranges, percent rolls, weighted picks, shuffles and samples without
 * repeats. The draws are not seeded here, so a test either asserts what must hold for every draw
 * or counts many draws and compares the share with a tolerance. PickByWeight takes the draw as an
 * argument, which lets the mapping from weight to index be tested exactly.
 */
using HotFix_Orvane;
using Orvane.Engine;

namespace Orvane.HotFix.Tests.Util;

// Statistical checks draw many samples and use bounds many standard deviations wide, so a
// correct generator fails them with negligible probability.
public class RandomHelperTests
{
    private const int Samples = 60_000;

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 2)]
    [InlineData(10, 14)]
    public void Inclusive_ranges_hit_both_ends_uniformly(int min, int max)
    {
        var counts = new int[max - min + 1];
        for (var i = 0; i < Samples; i++)
        {
            var value = RandomHelper.Random(min, max);
            Assert.InRange(value, min, max);
            // Shifts the value to a slot from zero, so for -2 to 2 the value -2 lands in slot 0.
            // Both ends are included, hence the + 1 in the array size.
            counts[value - min]++;
        }

        var expected = Samples / (double)counts.Length;
        Assert.All(counts, count => Assert.InRange(count, expected * 0.9, expected * 1.1));
        Assert.Equal(7, RandomHelper.Random([7]));
        // The first two elements act as the bounds; the 99 behind them must not widen the range.
        Assert.InRange(RandomHelper.Random([min, max, 99]), min, max);
    }

    [Fact]
    public void Percent_rolls_at_their_limits_and_in_between()
    {
        for (var i = 0; i < 2000; i++)
        {
            // The three forms differ in scale: a chance is given out of 100, out of 10000 for W,
            // and out of 1 for One. The lower limit never hits and the upper limit always does.
            Assert.False(RandomHelper.RandomPercent(0));
            Assert.True(RandomHelper.RandomPercent(100));
            Assert.True(RandomHelper.RandomPercentW(10000));
            Assert.False(RandomHelper.RandomPercentW(0));
            Assert.False(RandomHelper.RandomPercentOne(0f));
            Assert.True(RandomHelper.RandomPercentOne(1f));
        }

        var hits = 0;
        var hitsW = 0;
        var hitsOne = 0;
        for (var i = 0; i < Samples; i++)
        {
            hits += RandomHelper.RandomPercent(30) ? 1 : 0;
            hitsW += RandomHelper.RandomPercentW(2500) ? 1 : 0;
            hitsOne += RandomHelper.RandomPercentOne(0.6f) ? 1 : 0;
        }

        Assert.InRange(hits / (double)Samples, 0.28, 0.32);
        Assert.InRange(hitsW / (double)Samples, 0.23, 0.27);
        Assert.InRange(hitsOne / (double)Samples, 0.58, 0.62);
    }

    /// <summary>
    /// The comparison is strict: with weights 2 and 3, draw 1 is below 2 and gives index 0, while
    /// draw 2 needs the running sum 5 and gives index 1. If no sum exceeds the draw, as with draw 5
    /// or all-zero weights, the result is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 0, 1)]
    [InlineData(new[] { 0, 5, 0 }, 4, 1)]
    [InlineData(new[] { 2, 3 }, 1, 0)]
    [InlineData(new[] { 2, 3 }, 2, 1)]
    [InlineData(new[] { 2, 3 }, 4, 1)]
    [InlineData(new[] { 2, 3 }, 5, 0)]
    [InlineData(new[] { 0, 0 }, 0, 0)]
    public void A_draw_maps_to_the_index_whose_running_weight_exceeds_it(int[] weights, int draw, int index)
        => Assert.Equal(index, RandomHelper.PickByWeight(weights, draw));

    [Fact]
    public void Weighted_picks_follow_the_weights()
    {
        var counts = new int[3];
        for (var i = 0; i < Samples; i++)
        {
            counts[RandomHelper.WeightRandom([1, 0, 3])]++;
        }

        Assert.Equal(0, counts[1]);
        // Weight 1 out of a total of 4 should come up in about a quarter of the draws.
        Assert.InRange(counts[0] / (double)Samples, 0.23, 0.27);
        Assert.Equal(1, RandomHelper.WeightRandom([0, 5, 0]));
        Assert.Equal(0, RandomHelper.WeightRandom([0, 0]));
        // Here the second number of each row is the weight, and the result is the row's index 2,
        // not its first number 12.
        Assert.Equal(2, RandomHelper.GetRandomWeight([[10, 0], [11, 0], [12, 9]]));
    }

    private sealed class Prize : RandomObject
    {
        public required string Name { get; init; }
    }

    [Fact]
    public void Several_weighted_records_are_distinct_and_favour_heavy_ones()
    {
        var prizes = new List<Prize>
        {
            new() { Name = "light", Weight = 0 },
            new() { Name = "heavy", Weight = 1000 },
            new() { Name = "mid", Weight = 10 },
        };

        // Asking for as many records as the list holds returns null, as do a count of zero and a
        // null list; 2 out of 3 is accepted.
        Assert.Null(RandomHelper.GetRandomWeight(prizes, 3));
        Assert.Null(RandomHelper.GetRandomWeight(prizes, 0));
        Assert.Null(RandomHelper.GetRandomWeight<Prize>(null, 1));

        var heavyFirst = 0;
        for (var i = 0; i < 2000; i++)
        {
            var picked = RandomHelper.GetRandomWeight(prizes, 2)!;
            Assert.Equal(2, picked.Distinct().Count());
            // Results are ordered by score, highest first. A weight of 0 does not rule a record
            // out here, because the random draw is added to the weight.
            heavyFirst += picked[0].Name == "heavy" ? 1 : 0;
        }

        // Score = weight + draw in [0, 1013) + 1: "heavy" loses only when another draw beats it by ~1000.
        Assert.InRange(heavyFirst, 1900, 2000);
    }

    [Fact]
    public void Randoms_gives_distinct_values_or_logs_bad_ranges()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 600; i++)
        {
            var values = RandomHelper.Randoms(3, 1, 4)!;
            // The upper bound is exclusive: 1 to 4 offers 1, 2 and 3. Sorting ignores the order,
            // while seen collects the orders and must end up with all 3! = 6.
            Assert.Equal([1, 2, 3], values.Order());
            seen.Add(string.Join(",", values));
        }

        Assert.Equal(6, seen.Count);

        using var log = new CapturedLog();
        Assert.Null(RandomHelper.Randoms(4, 1, 4));
        // The count -3 equals 2 - 5, so it does not exceed the range size and only the message
        // about reversed bounds is logged.
        Assert.Null(RandomHelper.Randoms(-3, 5, 2));
        // Zero values from an empty range is a valid request: the result is empty and nothing is
        // logged.
        Assert.Empty(RandomHelper.Randoms(0, 1, 1)!);
        Assert.Collection(
            log.Entries,
            e => Assert.EndsWith("]: 随机次数[4]大于区间值[3]", e.Text),
            e => Assert.EndsWith("]: 随机区间值错误[2]小于[5]", e.Text));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void Shuffles_and_uniform_choices_cover_every_outcome_evenly()
    {
        var permutations = new Dictionary<string, int>();
        for (var i = 0; i < Samples; i++)
        {
            // The shuffle works in place, so each round starts from a fresh list in the same
            // order.
            var list = new List<int> { 1, 2, 3 };
            RandomHelper.RandomSort(list);
            var key = string.Join("", list);
            permutations[key] = permutations.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, permutations.Count);
        // Each of the 6 orders is expected 10000 times and may vary between 9000 and 11000.
        Assert.All(permutations.Values, count => Assert.InRange(count, Samples / 6 * 0.9, Samples / 6 * 1.1));

        var array = new[] { "a", "b", "c", "d" };
        RandomHelper.RandomSort(array);
        // Sorting the shuffled array back shows that no element was lost or repeated.
        Assert.Equal(["a", "b", "c", "d"], array.Order());

        var picks = new HashSet<string>();
        for (var i = 0; i < 500; i++)
        {
            picks.Add(RandomHelper.Randm(array));
            picks.Add(RandomHelper.Randm(new List<string>(array)));
        }

        Assert.Equal(4, picks.Count);
    }

    [Fact]
    public void RandomGetNum_picks_distinct_elements()
    {
        var source = new List<int> { 1, 2, 3, 4, 5 };

        // A count above the list size is cut to it, so 9 out of 5 returns all five. This call
        // works on a clone and has to come first, because the in-place call below changes source.
        var all = RandomHelper.RandomGetNum(source, 9, isClone: true);
        Assert.Equal([1, 2, 3, 4, 5], all.Order());
        Assert.Equal([1, 2, 3, 4, 5], source);

        var two = RandomHelper.RandomGetNum(source, 2);
        Assert.Equal(2, two.Distinct().Count());
        // In place: the list keeps its size and its chosen slots now hold copies from its end.
        Assert.Equal(5, source.Count);
        // An empty list gives an empty result and no error.
        Assert.Empty(RandomHelper.RandomGetNum(new List<int>(), 3));
    }

    [Fact]
    public void Doubles_vectors_and_keys_stay_in_range()
    {
        for (var i = 0; i < 5000; i++)
        {
            // InRange includes its ends, so the small subtraction is what expresses that 5 itself
            // must not be returned.
            Assert.InRange(RandomHelper.RandomDouble(2, 5), 2, 5 - 1e-12);
            var v = RandomHelper.RandomVector2(-1, 1, 10, 20);
            Assert.InRange(v.X, -1, 1);
            Assert.InRange(v.Y, 10, 20);
            Assert.InRange(RandomHelper.RandomKey, 0, 65534);
        }

        // Equal bounds are allowed and return that bound, although the upper end is otherwise
        // excluded.
        Assert.Equal(3.0, RandomHelper.RandomDouble(3, 3));
    }
}
