/*
 * Checks TimerCache against a plain Queue that receives the same operations in the same random
 * order. Each of the 300 timers is either idle or in both queues, and after every step the counts
 * must match; each one taken out must be the very object the model gives.
 */
using HotFix_Orvane.Manager;
using Timer = HotFix_Orvane.Timer;

namespace Orvane.HotFix.Tests.Tasks;

public class TimerCacheTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Hands_timers_out_first_in_first_out_across_wraps_growth_and_batches(int seed)
    {
        var random = new Random(seed);
        var cache = new TimerCache();
        var model = new Queue<Timer>();
        var made = Enumerable.Range(0, 300).Select(_ => cache.Make()).ToList();
        var idle = new Queue<Timer>(made);
        for (var step = 0; step < 5_000; step++)
        {
            switch (random.Next(3))
            {
                case 0 when idle.Count > 0:
                    var timer = idle.Dequeue();
                    cache.Enqueue(timer);
                    model.Enqueue(timer);
                    break;
                // Up to two more slots are reserved than are filled, so Commit must count only the
                // timers added: a batch of 5 may reserve 7.
                case 1 when idle.Count > 0:
                    // A batch as a pass writes it, some of the reserved room left unused.
                    var batch = Math.Min(idle.Count, random.Next(1, 40));
                    var appender = cache.Append(batch + random.Next(3));
                    for (var i = 0; i < batch; i++)
                    {
                        var next = idle.Dequeue();
                        appender.Add(next);
                        model.Enqueue(next);
                    }
                    cache.Commit(appender);
                    break;
                // Also reached when no timer is idle, so a cache holding all 300 is drawn down
                // again.
                default:
                    if (model.Count > 0)
                    {
                        var expected = model.Dequeue();
                        Assert.Same(expected, cache.Dequeue());
                        idle.Enqueue(expected);
                    }
                    break;
            }

            Assert.Equal(model.Count, cache.Count);
        }
    }
}
