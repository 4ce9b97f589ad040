/*
 * Covers the two kinds of pool that PoolMgr offers: named pools of SceneObject instances made from
 * a template, and plain pools of C# objects found by type. Tests create an EngineScope first,
 * since the manager lives on a scene object, and compare engine.Log with the exact messages,
 * because misuse is mostly reported there and not thrown.
 */
using System.Numerics;
using Orlux;
using Orvane.Engine;

namespace Orvane.Game.Tests.Tasks;

public class PoolMgrTests
{
    private static (PoolMgr Pools, SceneObject Template) Setup()
    {
        var pools = PoolMgr.Create();
        var template = new SceneObject("coin");
        return (pools, template);
    }

    /// <summary>
    /// A second Create returns the same manager, so pools made through one call are visible through
    /// the next.
    /// </summary>
    [Fact]
    public void Manager_lives_on_the_shared_manager_object()
    {
        using var engine = new EngineScope();
        var pools = PoolMgr.Create();
        Assert.Equal("__Manager__", pools.SceneObject.Name);
        Assert.Same(pools, PoolMgr.Create());
    }

    [Fact]
    public void Pool_parks_its_initial_instances_and_grows_up_to_its_maximum()
    {
        using var engine = new EngineScope();
        var (pools, template) = Setup();
        // Starts with 3 instances and may grow to 5. The fourth Get finds none parked and grows
        // the pool to 4, the fifth to 5, and the sixth returns null.
        var pool = pools.CreatePool("coin", 3, 5, template);

        var root = pools.Transform.Find("__PoolRoot__");
        Assert.NotNull(root);
        Assert.Equal(3, root!.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            Assert.False(root.GetChild(i).SceneObject.ActiveSelf);
        }

        var handedOut = Enumerable.Range(0, 4).Select(_ => pools.Get("coin")).ToList();
        Assert.All(handedOut, o => Assert.True(o!.ActiveSelf));
        Assert.Equal(4, handedOut.Distinct().Count());
        Assert.Equal(4, pool.PoolSize);

        Assert.NotNull(pools.Get("coin"));
        Assert.Equal(5, pool.PoolSize);
        // Growing is silent; only the refusal below writes to the log.
        Assert.Empty(engine.Log);

        // Full: the pool refuses and both the pool and the manager say so.
        Assert.Null(pools.Get("coin"));
        Assert.Equal(5, pool.PoolSize);
        Assert.Equal(new[]
        {
            (LogLevel.Warning, "No object available & cannot grow pool: coin"),
            (LogLevel.Warning, "No object available in pool. Consider setting fixedSize to false.: coin"),
        }, engine.Log);
    }

    [Fact]
    public void Released_instance_is_parked_again_without_keeping_its_world_position()
    {
        using var engine = new EngineScope();
        var (pools, template) = Setup();
        // Moves the manager away from the origin so that local and world positions differ. The
        // coin must keep its local (5, 0, 0) when it returns under the pool root; keeping its
        // world position instead would change the local value by the 100 offset.
        pools.Transform.Position = new Vector3(100, 0, 0);
        pools.CreatePool("coin", 1, 2, template);
        var coin = pools.Get("coin")!;
        var elsewhere = new SceneObject("elsewhere");
        coin.Transform.SetParent(elsewhere.Transform);
        coin.Transform.LocalPosition = new Vector3(5, 0, 0);

        pools.Release("coin", coin);

        Assert.False(coin.ActiveSelf);
        Assert.Equal("__PoolRoot__", coin.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(5, 0, 0), coin.Transform.LocalPosition);
        Assert.Same(coin, pools.Get("coin"));
    }

    /// <summary>
    /// Tries an unknown name through Get and Release, then hands an object directly to a pool of
    /// another name. Afterwards the stray object is still active and the pool still has its single
    /// parked instance.
    /// </summary>
    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        using var engine = new EngineScope();
        var (pools, template) = Setup();
        var pool = pools.CreatePool("coin", 1, 1, template);
        var stray = new SceneObject("stray");

        Assert.Null(pools.Get("gem"));
        pools.Release("gem", stray);
        pool.ReturnObjectToPool("gem", stray);

        Assert.True(stray.ActiveSelf);
        Assert.Equal(1, pool.AvailableCount);
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Invalid pool name specified: gem"),
            (LogLevel.Warning, "No pool available with name: gem"),
            (LogLevel.Error, "Trying to add object to incorrect pool coin "),
        }, engine.Log);
        Assert.Same(pool, pools.GetPool("coin"));
        Assert.Null(pools.GetPool("gem"));
    }

    private sealed class Bullet
    {
    }

    /// <summary>
    /// A plain pool creates nothing itself, so Get on an empty one throws. Releasing the same
    /// object twice logs an error but still stores it twice and runs the release callback twice, so
    /// countInactive is 2.
    /// </summary>
    [Fact]
    public void Plain_pool_holds_only_released_objects_and_reports_a_double_release()
    {
        using var engine = new EngineScope();
        var pools = PoolMgr.Create();
        var got = new List<Bullet>();
        var released = new List<Bullet>();
        var pool = pools.CreatePool<Bullet>(got.Add, released.Add);

        Assert.Throws<InvalidOperationException>(() => pools.GetPool<Bullet>()!.Get());
        var bullet = new Bullet();
        pools.Release(bullet);
        pools.Release(bullet);
        Assert.Equal(2, pool.countInactive);
        Assert.Equal((LogLevel.Error, "Internal error. Trying to destroy object that is already released to pool."), Assert.Single(engine.Log));

        Assert.Same(bullet, pools.Get<Bullet>());
        Assert.Equal(new[] { bullet }, got);
        Assert.Equal(new[] { bullet, bullet }, released);
    }

    /// <summary>
    /// Bullet here and Other.Bullet share their simple name. A pool made for one must not serve the
    /// other: the lookups give null, and the released Bullet is not stored, so the count stays 0.
    /// </summary>
    [Fact]
    public void Plain_pools_are_keyed_by_simple_type_name()
    {
        using var engine = new EngineScope();
        var pools = PoolMgr.Create();
        pools.CreatePool<Other.Bullet>(null, null);

        Assert.Null(pools.GetPool<Bullet>());
        Assert.Null(pools.Get<Bullet>());
        pools.Release(new Bullet());
        Assert.NotNull(pools.GetPool<Other.Bullet>());
        Assert.Equal(0, pools.GetPool<Other.Bullet>()!.countInactive);
    }
}
