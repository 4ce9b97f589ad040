/*
 * Checks the reuse and the counts of Pool and TypedPool, whose Report gives the objects handed
 * out, a slash, and those waiting.
 */
using Orlux.Tasks.Internal;

namespace Orvane.Game.Tests.Tasks;

public class TaskPoolTests
{
    private class Item
    {
    }

    private sealed class OtherItem : Item
    {
    }

    [Fact]
    public void Pool_counts_live_objects_and_reuses_the_last_released()
    {
        var pool = new Pool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        Assert.Equal("1/1", pool.Report());
        Assert.Same(a, pool.Get());
        pool.Release(b);
        pool.Clear();
        // Object a is out again, giving 1. Clear discards the waiting b without changing that
        // count.
        Assert.Equal("1/0", pool.Report());
        Assert.NotSame(b, pool.Get());
    }

    [Fact]
    public void Typed_pool_keeps_one_stack_per_run_time_type()
    {
        var pool = new TypedPool<Item>();
        var item = pool.Get<Item>();
        var other = pool.Get<OtherItem>();
        // Released first, yet obtained first below: a single stack shared by both types would
        // offer item instead.
        pool.Release(other);
        pool.Release(item);

        Assert.Equal("0/2", pool.Report());
        Assert.Same(other, pool.Get<OtherItem>());
        Assert.Same(item, pool.Get<Item>());
        Assert.NotSame(item, pool.Get<Item>());
        Assert.Equal("3/0", pool.Report());

        pool.Release(item);
        pool.Clear();
        // Three were out and one came back, leaving 2.
        Assert.Equal("2/0", pool.Report());
        Assert.NotSame(item, pool.Get<Item>());
    }
}
