/*
 * Plays the physics battle on the real content: start-up, movement, contacts, timers and the
 * syncing of a unit with its record. StartReady starts a battle on the stage's map object and
 * steps frames until both figures are loaded; the tests then set axes or records and step on. Each
 * Frame runs the engine first and the shared Mgr.Timer second, and that timer is what drives the
 * battle's update. The battle instance, the axis source and the shared timer are static, so a test
 * can affect later frames of any battle still subscribed.
 */
using System.Numerics;
using HotFix_Orvane;
using HotFix_Orvane.Battle;
using BattleUnit = HotFix_Orvane.Battle.BattleUnit;
using EnemyUnit = HotFix_Orvane.Battle.EnemyUnit;
using Orvane.Engine;
using Orvane.Engine.Physics;
using Orvane.Engine.Backends;
using Orvane.Skeletal;
using Pellam;
using BattleHost = HotFix_Orvane.Battle.Battle;

namespace Orvane.HotFix.Tests.Battle.Physics;

public class PhysicsBattleTests : PhysicsBattleStage
{
    /// <summary>
    /// Axes are zeroed before the start so the hero stays at the origin while the figures load,
    /// which takes an unknown number of frames.
    /// </summary>
    private BattleHost StartReady()
    {
        PhysicsBattleStage.Axes(0f, 0f);
        var battle = BattleHost.Start();
        UntilReady(battle.hero!, "hero");
        UntilReady(battle.enemy!, "enemy");
        return battle;
    }

    [Fact]
    public void Start_places_both_units_under_the_map_with_their_hooks()
    {
        var battle = StartReady();
        var hero = battle.hero!;
        var enemy = battle.enemy!;

        Assert.Same(battle, BattleHost.instance);
        // Units hold the engine's own records, not copies, so tests can change a record and see
        // the unit or the battle react.
        Assert.Same(battle.engine.tower, hero.unitData);
        Assert.Same(BattleBusScope.Bus.enemies.Single(), enemy.unitData);
        Assert.Same(Map.Transform, hero.transform.Parent);
        Assert.Same(Map.Transform, enemy.transform.Parent);
        // The hero is checked in map space and the enemy in world space; each figure sits at its
        // unit's position.
        Assert.Equal(Vector3.Zero, hero.transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 0), enemy.transform.Position);
        Assert.Same(hero.transform, hero.animation!.Transform.Parent);
        Assert.Equal(Vector3.Zero, hero.animation.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 0), enemy.animation!.Transform.Position);

        // Both figures have colliders; only the hero has a body.
        Assert.NotNull(hero.collision);
        Assert.IsType<CircleCollider2D>(hero.collider);
        Assert.NotNull(hero.rigidBody);
        Assert.NotNull(enemy.collision);
        Assert.IsType<BoxCollider2D>(enemy.collider);
        Assert.Null(enemy.rigidBody);
        Assert.Equal("idle", hero.animation.AnimationName);
        Assert.Equal("idle", enemy.animation.AnimationName);
    }

    [Fact]
    public void The_hero_runs_where_the_axes_point_and_stops_at_once_on_release()
    {
        var hero = StartReady().hero!;
        var body = hero.rigidBody!;
        var starts = 0;
        // Subscribed once the figure is ready, so the idle clip started during loading is not
        // counted.
        hero.animation!.Player!.Started += _ => starts++;

        PhysicsBattleStage.Axes(0.5f, 0.5f);
        Frame();
        // Measured after the first frame, when the body is already moving, so the distance covers
        // the next 12 frames only.
        var from = body.Position;
        Frames(12);

        Assert.True(hero.isMoving);
        // Full deflection gives speed 5, so 0.5 gives 2.5 on each axis; the diagonal is not
        // normalized.
        Assert.Equal(new Vector2(2.5f, 2.5f), body.Velocity);
        Assert.Equal(1f, hero.animation.Skeleton!.ScaleX);
        Assert.Equal("run", hero.animation.AnimationName);
        var moved = body.Position - from;
        // 12 frames last 0.2 s, about 0.5 units; the bounds accept 0.45 to 0.55.
        Assert.InRange(moved.X, 2.5f * 0.18f, 2.5f * 0.22f);
        Assert.Equal(moved.X, moved.Y, 3);
        // Holding the axes for 13 frames starts the run clip once, not once a frame.
        Assert.Equal(1, starts);

        PhysicsBattleStage.Axes(0f, 0f);
        Frame();
        Assert.False(hero.isMoving);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal("idle", hero.animation.AnimationName);
        var stoppedAt = body.Position;
        // Two starts in total: run, then idle on release.
        Assert.Equal(2, starts);

        Frames(10);
        Assert.Equal(stoppedAt, body.Position);
        Assert.Equal(2, starts); // at rest: nothing is played again
    }

    [Fact]
    public void The_left_arrow_turns_the_hero_left_through_the_engine_input()
    {
        // Reads the engine's input instead of fixed axes. StartReady would replace this source, so
        // the battle is started by hand here.
        BattleUnit.AxisSource = Input.GetAxis;
        var battle = BattleHost.Start();
        UntilReady(battle.hero!, "hero");
        var hero = battle.hero!;
        var left = new InputSnapshot();
        left.SetKey(Key.Left, true);

        Input.Feed(left);
        Frame();

        Assert.Equal(-1f, hero.animation!.Skeleton!.ScaleX);
        // Full speed to the left within a single frame, so the key press is not ramped up.
        Assert.Equal(new Vector2(-5f, 0f), hero.rigidBody!.Velocity);
        Assert.Equal("run", hero.animation.AnimationName);
    }

    [Fact]
    public void The_body_the_hero_bumps_into_is_switched_off()
    {
        var battle = StartReady();
        var enemyFigure = battle.enemy!.animation!.SceneObject;

        // Straight along the diagonal from the origin towards the enemy at (2, 2).
        PhysicsBattleStage.Axes(1f, 1f);
        FramesUntil(() => !enemyFigure.ActiveSelf, "the contact with the enemy");

        Assert.False(enemyFigure.ActiveInHierarchy);
        // Only the figure that carries the collider is switched off; the unit's own object above
        // it and the hero stay active.
        Assert.True(battle.enemy.sceneObject.ActiveSelf);
        Assert.True(battle.hero!.animation!.SceneObject.ActiveSelf);
        Assert.Contains(Logged, l => l.EndsWith("onCollisionEvent:    " + enemyFigure.Name));
    }

    [Fact]
    public void A_trigger_the_hero_enters_is_switched_off()
    {
        var battle = StartReady();
        var gate = new SceneObject("gate");
        // The gate spans x from -1.7 to -1.3 and y from -0.6 to 1.4, across the path of a hero
        // running left from the origin. It has no body, so the hero's body brings about the
        // overlap.
        gate.Transform.Position = new Vector3(-1.5f, 0.4f, 0f);
        var trigger = gate.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(0.4f, 2f);

        PhysicsBattleStage.Axes(-1f, 0f);
        FramesUntil(() => !gate.ActiveSelf, "the trigger overlap");

        Assert.Contains(Logged, l => l.EndsWith("onTriggerEvent:    gate"));
        Assert.True(battle.enemy!.animation!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Update_drives_the_battle_timers_and_the_end_condition_from_the_shared_timer()
    {
        var battle = StartReady();
        var fired = 0;
        battle.timerMgr.Once(0.1f, () => fired++);

        // Three frames are 0.05 s, short of the 0.1 s delay; four more make about 0.117 s, enough
        // for one firing.
        Frames(3);
        Assert.Equal(0, fired);
        Assert.False(battle.engine.battleEnded);
        Frames(4);
        Assert.Equal(1, fired);

        // The end condition is evaluated in the battle's update, so it takes a frame to show.
        battle.engine.tower.hp = 0;
        Frame();
        Assert.True(battle.engine.battleEnded);

        // A second battle joins the frame step; the first stays subscribed.
        var second = BattleHost.Start();
        Assert.Same(second, BattleHost.instance);
        var firstTicks = 0;
        var secondTicks = 0;
        // The first battle has already ended and is no longer the instance, yet its timers must
        // tick once per frame, just like the second's.
        battle.timerMgr.Update(_ => firstTicks++);
        second.timerMgr.Update(_ => secondTicks++);
        Frame();
        Assert.Equal((1, 1), (firstTicks, secondTicks));
    }

    [Fact]
    public void The_host_operations_the_units_never_call_are_not_implemented()
    {
        var battle = StartReady();
        Assert.Throws<NotImplementedException>(() => battle.GetBattleUnit(battle.engine.tower));
        Assert.Throws<NotImplementedException>(() => battle.StartAttack(battle.engine.tower));
        Assert.Throws<NotImplementedException>(() => battle.PopupNumber(null!, 5));
    }

    [Fact]
    public void Start_without_a_map_object_names_it()
    {
        // Deactivating the map is enough, as the lookup does not find inactive objects.
        Map.SetActive(false);
        var error = Assert.Throws<InvalidOperationException>(() => BattleHost.Start());
        Assert.Contains("\"BattleMap\"", error.Message);
    }

    [Fact]
    public void StopAttack_clears_the_record_and_stops_the_attack_timer_of_the_battle()
    {
        var battle = StartReady();
        var hero = battle.hero!;
        var ticks = 0;
        hero.unitData.attackTarget = battle.enemy!.unitData;
        hero.unitData.attacking = true;
        // No run at the start, so a tick could come only from a timer that survived StopAttack;
        // the 10 frames below last about 0.167 s, more than three periods.
        var id = battle.timerMgr.Loop(0.05f, () => ticks++, isStartExecute: false);
        hero.attackTimerId = id;

        hero.StopAttack();
        Frames(10);

        Assert.Equal(0, ticks);
        // Zero means that no attack timer is held.
        Assert.Equal(0, hero.attackTimerId);
        Assert.Null(hero.unitData.attackTarget);
        Assert.False(hero.unitData.attacking);
        Assert.Null(battle.timerMgr.GetTimer(id));
    }

    /// <summary>
    /// Facing follows the sign of the target's x minus the unit's own: 400 - 500 turns it left.
    /// Without a target the scale stays at 1. The clip depends on isMoving alone.
    /// </summary>
    [Theory]
    [InlineData(-100f, false, -1f, "idle")]
    [InlineData(100f, true, 1f, "run")]
    [InlineData(null, false, 1f, "idle")]
    public void SyncData_faces_the_target_and_runs_while_the_record_moves(float? targetDx, bool moving, float scaleX, string clip)
    {
        var battle = StartReady();
        var enemy = battle.enemy!;
        enemy.unitData.tilePos = new Vector2(500, 500);
        // The target's y differs as well, which must not influence the facing.
        enemy.unitData.attackTarget = targetDx is { } dx ? new UnitData { tilePos = new Vector2(500 + dx, 0) } : null;
        enemy.unitData.isMoving = moving;

        enemy.SyncData();

        // No frame is stepped before these checks, so SyncData has to apply facing and clip at
        // once.
        Assert.Equal(scaleX, enemy.animation!.Skeleton!.ScaleX);
        Assert.Equal(clip, enemy.animation.AnimationName);
    }

    [Fact]
    public void AnimationScale_scales_the_figure_a_hundred_times()
    {
        var hero = StartReady().hero!;
        Assert.Equal(1f, hero.animationScale);
        hero.animationScale = 0.5f;
        Assert.Equal(0.5f, hero.animationScale);
        // 0.5 becomes a local scale of 50 in x and y while z stays 1; the getter returns the value
        // without the factor of 100.
        Assert.Equal(new Vector3(50, 50, 1), hero.animation!.Transform.LocalScale);
    }
}
