/*
 * Covers what a battle unit does when its figure arrives, arrives without a collider, or fails to
 * load. Most tests replace the static BaseAnimation.SceneObjectLoader, call LoadAnimation and look
 * at the hooks, components and notifications the unit ends up with. A skeleton needs frames to
 * initialize even when its object is handed over at once, hence the UntilReady calls before clips
 * are played. The base stage restores the loader on dispose.
 */
using HotFix_Orvane;
using HotFix_Orvane.Battle;
using BattleUnit = HotFix_Orvane.Battle.BattleUnit;
using EnemyUnit = HotFix_Orvane.Battle.EnemyUnit;
using Orvane.Engine;
using Orvane.Engine.Physics;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.HotFix.Tests.Battle.Physics;

public class BattleUnitLoadTests : PhysicsBattleStage
{
    /// <summary>
    /// One skeleton component starting on idle, with neither collider nor body, which is what leads
    /// to the plain hook.
    /// </summary>
    private const string Figure = """
        { "name": "figure", "components": [
          { "type": "Orvane.Skeletal.AnimatedSkeleton, Orvane.Skeletal",
            "fields": { "_skeletonAddress": "role/hero-pro/hero-pro_SkeletonData", "_animation": "idle" } } ] }
        """;

    /// <summary>Counts the animation notifications the unit receives.</summary>
    private sealed class CountingUnit(UnitData data) : BattleUnit(data)
    {
        /// <summary>
        /// Counts OnStart calls, while starts counts animation start notifications.
        /// </summary>
        public int started;
        public int starts;

        protected override void OnStart() => started++;

        protected override void OnAnimationStart(PlaybackEntry trackEntry)
        {
            base.OnAnimationStart(trackEntry);
            starts++;
        }
    }

    /// <summary>
    /// Runs the callback inside LoadAnimation itself, so the object is in place on return although
    /// its skeleton may not be set up yet.
    /// </summary>
    private static void LoadFrom(string json) =>
        BaseAnimation.SceneObjectLoader = (_, callback) => callback(SceneObjectJson.Create(json));

    [Fact]
    public void A_figure_without_a_collider_gets_a_plain_hook_and_no_collision()
    {
        LoadFrom(Figure);
        var unit = new CountingUnit(new UnitData());
        unit.LoadAnimation("figure");
        UntilReady(unit, "figure");

        // IsType wants the exact type, so a CollisionBehavior would fail here.
        Assert.IsType<BaseComponent>(unit.baseComponent);
        Assert.Null(unit.collision);
        Assert.Null(unit.collider);
        Assert.Null(unit.rigidBody);
        Assert.Equal(1, unit.started);
    }

    [Fact]
    public void An_existing_hook_of_the_same_kind_is_reused()
    {
        var hooked = new SceneObject("hooked");
        hooked.AddComponent<BoxCollider2D>();
        var existing = hooked.AddComponent<CollisionBehavior>();
        // Hands over the prepared object itself, so the hook already on it can be compared by
        // reference after the load.
        BaseAnimation.SceneObjectLoader = (_, callback) => callback(hooked);
        var unit = new CountingUnit(new UnitData());

        unit.LoadAnimation("hooked");

        Assert.Same(existing, unit.collision);
        Assert.Single(hooked.GetComponents<BaseComponent>());
        Assert.Same(existing, CollisionBehavior.AddIfNotExists(hooked));
    }

    [Fact]
    public void Animation_notifications_reach_the_unit_while_its_figure_is_enabled()
    {
        LoadFrom(Figure);
        var unit = new CountingUnit(new UnitData());
        unit.LoadAnimation("figure");
        UntilReady(unit, "figure");
        Frame();

        unit.Play("run", true);
        Frame();
        Assert.Equal(1, unit.starts);

        // Ends disabled after an extra round trip: a subscription left over from either enable
        // would still deliver the attack start and raise the count above 1.
        unit.animation!.SceneObject.SetActive(false);
        unit.animation.SceneObject.SetActive(true);
        unit.animation.SceneObject.SetActive(false);
        unit.Play("attack");
        Frame();
        Assert.Equal(1, unit.starts);

        unit.animation.SceneObject.SetActive(true);
        unit.Play("idle", true);
        Frame();
        Assert.Equal(2, unit.starts); // subscribed once again, not twice
    }

    [Fact]
    public void A_clip_played_once_returns_to_idle()
    {
        LoadFrom(Figure);
        var unit = new CountingUnit(new UnitData());
        unit.LoadAnimation("figure");
        UntilReady(unit, "figure");

        // Played without the loop argument; 60 frames are one second, enough for the clip to end
        // and the looping idle to take over.
        unit.Play("attack");
        Assert.Equal("attack", unit.animation!.AnimationName);
        Frames(60);

        Assert.Equal("idle", unit.animation.AnimationName);
        Assert.True(unit.animation.Loop);
    }

    [Fact]
    public void A_failed_load_leaves_the_unit_without_a_figure()
    {
        BaseAnimation.SceneObjectLoader = (_, callback) => callback(null);
        // Zero hp lets isDead be checked without a figure, as it comes from the record.
        var unit = new CountingUnit(new UnitData { hp = 0 });
        var ready = false;
        unit.Init(new FakeHost());
        unit.WhenLoaded(_ => ready = true);

        // The null result arrives during this call. The calls after it must then cope with a
        // missing animation, and the WhenLoaded callback must stay silent.
        unit.LoadAnimation("monster/none");
        unit.Play("run", true);
        unit.OnUpdate();
        unit.SyncData();

        Assert.False(ready);
        Assert.Null(unit.animation);
        Assert.Null(unit.baseComponent);
        Assert.True(unit.isDead);
        Assert.Contains(Logged, l => l.EndsWith("Load animation failed:    monster/none"));
    }

    [Fact]
    public void A_missing_template_reaches_the_unit_as_a_failed_load()
    {
        var unit = EnemyUnit.Create(new UnitData());
        // Passes the result on without checking the status, unlike the stage's loader, so the unit
        // itself has to recognize the failed load.
        BaseAnimation.SceneObjectLoader = (res, callback) =>
            Orvane.Engine.Assets.AssetSystem.InstantiateAsync(res).Completed += h => callback(h.Result);
        var missing = new EnemyUnit(new UnitData());
        missing.LoadAnimation("monster/none");
        UntilReady(unit, "enemy");
        // The load finishes some frames later. Waiting for the log line matters because animation
        // is also null while a load is still pending.
        FramesUntil(() => Logged.Any(l => l.EndsWith("Load animation failed:    monster/none")), "the failed load");
        Assert.Null(missing.animation);
    }

    [Fact]
    public void Concurrent_subscribers_all_receive_the_trigger()
    {
        var probe = new SceneObject("probe");
        // Without gravity the probe stays at the origin, where it overlaps the wall.
        probe.AddComponent<Rigidbody2D>().GravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().IsTrigger = true;
        var hook = CollisionBehavior.AddIfNotExists(probe);
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider2D>();
        var received = 0;
        // Adds 1000 so that a lost removal shows up as 1800, clearly apart from lost additions,
        // which give less than 800.
        var removed = new Action<Collider2D>(_ => received += 1000);
        hook.onTriggerEnter2D += removed;

        // Eight workers add 100 handlers each, so one trigger must count exactly 800; an
        // unsynchronized add could overwrite another worker's.
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 100; i++)
            {
                hook.onTriggerEnter2D += _ => Interlocked.Increment(ref received);
            }
        });
        // The removal runs while other workers subscribe to the exit event, so changes to the two
        // events overlap as well.
        Parallel.For(0, 4, i =>
        {
            if (i == 0)
            {
                hook.onTriggerEnter2D -= removed;
            }
            hook.onTriggerExit2D += _ => { };
        });
        FramesUntil(() => received > 0, "the trigger overlap");

        Assert.Equal(800, received);
    }

    /// <summary>
    /// Minimal host for Init, with a timer manager separate from the shared one that Frame steps.
    /// </summary>
    private sealed class FakeHost : IBattleManager
    {
        public HotFix_Orvane.Manager.TimerMgr timerMgr { get; } = new();

        /// <summary>
        /// The global:: name selects the type the interface uses; the short name BattleUnit is
        /// aliased to the one in the Battle namespace here.
        /// </summary>
        public global::HotFix_Orvane.BattleUnit? GetBattleUnit(UnitData unitData) => null;

        public void StartAttack(UnitData attacker)
        {
        }

        public void PopupNumber(global::HotFix_Orvane.BattleUnit unit, int num)
        {
        }
    }
}
