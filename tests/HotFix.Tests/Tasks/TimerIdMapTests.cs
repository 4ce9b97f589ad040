using HotFix_Orvane.Manager;

namespace Orvane.HotFix.Tests.Tasks;

public class TimerIdMapTests
{
    [Theory]
    // Consecutive ids (one home slot each), ids sharing low bits (long probe runs that wrap and
    // shift back on removal), and negative ids after the counter wrapped.
    [InlineData(1, 1)]
    [InlineData(2, 64)]
    [InlineData(3, 1024)]
    [InlineData(4, -7)]
    public void Agrees_with_a_dictionary_through_adds_removals_and_growth(int seed, int stride)
    {
        var random = new Random(seed);
        var map = new TimerIdMap();
        var model = new Dictionary<int, HotFix_Orvane.Timer>();
        var next = 1;
        for (var step = 0; step < 20_000; step++)
        {
            if (model.Count == 0 || random.Next(5) < 3)
            {
                var id = next++ * stride;
                var timer = new HotFix_Orvane.Timer();
                map.Add(id, timer);
                model.Add(id, timer);
            }
            else
            {
                var id = model.Keys.ElementAt(random.Next(Math.Min(model.Count, 8)));
                Assert.True(map.Remove(id, out var removed));
                Assert.Same(model[id], removed);
                model.Remove(id);
                Assert.False(map.Remove(id, out _));
            }

            if (step % 500 == 0)
            {
                Assert.Equal(model.Count, map.Count);
                Assert.All(model, pair => Assert.True(map.TryGetValue(pair.Key, out var found) && ReferenceEquals(found, pair.Value)));
                Assert.False(map.TryGetValue(next * stride, out _));
            }
        }

        Assert.Throws<ArgumentException>(() => map.Add(model.Keys.First(), new HotFix_Orvane.Timer()));
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.All(model.Keys, id => Assert.False(map.TryGetValue(id, out _)));

        // The table keeps the old entries after a clear: none may come back, and the same ids can
        // run again next to new ones and be removed.
        var again = model.Keys.Where((_, i) => i % 2 == 0).ToList();
        foreach (var id in again)
        {
            map.Add(id, model[id]);
        }
        map.Add(next * stride, new HotFix_Orvane.Timer());
        Assert.Equal(again.Count + 1, map.Count);
        Assert.All(model.Keys, id => Assert.Equal(again.Contains(id), map.TryGetValue(id, out _)));
        Assert.All(again, id => Assert.True(map.Remove(id, out var removed) && ReferenceEquals(removed, model[id])));
        Assert.True(map.TryGetValue(next * stride, out _));
        Assert.Equal(1, map.Count);
    }
}
