/*
 * Feeds BattleRandom hand-picked slot values and checks how its readers turn a slot into an int, a
 * float or a value in a range. Table passes a supplier to the constructor, and each read then
 * consumes the next of thirty slots, wrapping at the end. The last test uses the parameterless
 * constructor instead and recovers the drawn table from the log line, which makes random content
 * checkable.
 */
using System.Text.Json;
using HotFix_Orvane;
using Orvane.HotFix.Tests.Util;
using Pellam;

namespace Orvane.HotFix.Tests.Battle;

public class BattleRandomTests
{
    // A table whose slot i holds values[i % values.Length].
    private static BattleRandom Table(params double[] values)
    {
        var next = 0;
        return new BattleRandom(() => values[next++ % values.Length]);
    }

    [Fact]
    public void Reads_cycle_through_the_thirty_slots_one_value_each()
    {
        var values = Enumerable.Range(0, 30).Select(i => i / 30.0).ToArray();
        var random = Table(values);

        var reads = new List<double>();
        // 62 reads make two full rounds and two more. Five readers divide thirty slots evenly, so
        // a slot meets the same reader in each round, and a reader taking two slots or none would
        // shift all later values.
        for (var i = 0; i < 62; i++)
        {
            // Every reader takes exactly one slot.
            reads.Add((i % 5) switch
            {
                0 => random.doubleValue,
                1 => random.intValue / 10000000.0,
                2 => random.floatValue,
                3 => random.GetValue(0, 1_000_000_000) / 1e9,
                _ => random.GetValue(0.0, 1.0),
            });
        }

        for (var i = 0; i < reads.Count; i++)
        {
            // The tolerance covers what the int and float readers lose: intValue keeps seven
            // decimals, so its error stays below 1e-7.
            Assert.Equal(values[i % 30], reads[i], 1e-6);
        }
    }

    [Theory]
    [InlineData(0.25, 2500000)]
    [InlineData(0.0, 0)]
    [InlineData(0.99999999999, 9999999)]
    [InlineData(0.12345678, 1234567)]
    public void Int_value_is_the_floor_of_ten_million_times_the_slot(double slot, int expected)
    {
        Assert.Equal(expected, Table(slot).intValue);
    }

    /// <summary>
    /// The scaled slot is cut before the minimum is added: 0.59 * 10 = 5.9 becomes 5, and -10 + 5 =
    /// -5, whereas cutting the sum -4.1 would give -4. Reversed bounds count downwards, 20 - 5 =
    /// 15, and equal bounds return that bound.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 96, 0)]
    [InlineData(0.5, 0, 96, 48)]
    [InlineData(0.999999, 0, 96, 95)]
    [InlineData(0.5, 10, 20, 15)]
    [InlineData(0.59, -10, 0, -5)]
    [InlineData(0.5, 20, 10, 15)]
    [InlineData(0.99, 5, 5, 5)]
    public void Int_range_truncates_toward_zero_and_excludes_the_maximum(double slot, int min, int max, int expected)
    {
        Assert.Equal(expected, Table(slot).GetValue(min, max));
    }

    [Fact]
    public void Generic_range_works_in_the_types_own_arithmetic()
    {
        Assert.Equal(2f, Table(0.5).GetValue(1f, 3f));
        Assert.Equal(1.75, Table(0.375).GetValue(1.0, 3.0));
        Assert.Equal(-5, Table(0.59).GetValue<int>(-10, 0));
        Assert.Equal(95L, Table(0.999999).GetValue(0L, 96L));
        // 0.999 * 51 = 50.949 is cut to 50, giving 250, so the excluded maximum 251 is not reached
        // and the byte does not overflow.
        Assert.Equal((byte)250, Table(0.999).GetValue((byte)200, (byte)251));
        Assert.Equal(1.5m, Table(0.25).GetValue(1m, 3m));
    }

    [Fact]
    public void A_real_table_is_drawn_once_in_range_and_logged()
    {
        // The log level is static, so it is raised to let the table line through and put back in
        // the finally block for other tests.
        var level = Log.CurrentLevel;
        Log.SetLevel(Log.Level.ALL);
        try
        {
            // Capture must start before the constructor runs, because the constructor itself logs
            // the table.
            using var log = new CapturedLog();
            var random = new BattleRandom();

            var line = Assert.Single(log.Entries, e => e.Text.Contains("randomNumbers:")).Text;
            var json = line[(line.IndexOf("randomNumbers:", StringComparison.Ordinal) + "randomNumbers:    ".Length)..];
            var logged = JsonSerializer.Deserialize<double[]>(json)!;

            Assert.Equal(BattleRandom.randomSize, logged.Length);
            // InRange includes its bounds, and this upper one is the largest double below 1, so a
            // drawn 1.0 fails.
            Assert.All(logged, v => Assert.InRange(v, 0.0, 0.9999999999999999));
            Assert.True(logged.Distinct().Count() > 1, "the table holds one value thirty times");
            // The 31st read checks that the cursor wraps back to slot 0.
            for (var i = 0; i < 31; i++)
            {
                Assert.Equal(logged[i % 30], random.doubleValue);
            }

            random.Reset();
            Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("randomNumbers:")));
            Assert.NotEqual(logged, Enumerable.Range(0, 30).Select(_ => random.doubleValue).ToArray());
        }
        finally
        {
            Log.SetLevel(level);
        }
    }
}
