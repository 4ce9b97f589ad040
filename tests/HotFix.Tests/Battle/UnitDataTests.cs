/*
 * Checks the rules of unit records without a view: attack and hit points, kill tests, walking and
 * the attack timer. Records are built directly or decoded from JSON, linked through attackTarget
 * and stepped by hand with a delta in seconds. Tile positions are in pixels, while range and speed
 * count in units of 100 pixels.
 */
using System.Numerics;
using HotFix_Orvane;
using Pellam;

namespace Orvane.HotFix.Tests.Battle;

public class UnitDataTests
{
    /// <summary>
    /// The getter adds 5 per level to the stored base, so 100 at level 5 reads 125. The setter
    /// stores its value unchanged: after writing 200 the same level reads 225, and level 0 shows
    /// the bare 200.
    /// </summary>
    [Fact]
    public void Tower_attack_reads_base_plus_five_per_level_and_writes_the_base()
    {
        var tower = JsonUtil.Decode<TowerData>("""{"atk":100,"level":5,"attackType":2,"range":2,"at":0.5,"speed":3}""");

        Assert.Equal(125, tower.atk);
        Assert.Equal(Constant.ATTACK_TYPE_REMOTE, tower.attackType);
        Assert.Equal(2, tower.range);
        Assert.Equal(0.5f, tower.at);
        Assert.False(tower.isEnemy);

        tower.atk = 200;
        Assert.Equal(225, tower.atk);
        tower.level = 0;
        Assert.Equal(200, tower.atk);
    }

    [Fact]
    public void Enemy_records_are_enemies_and_not_marked_to_die()
    {
        // The JSON names neither isEnemy nor preDie, so their values come from the type itself.
        var enemy = JsonUtil.Decode<EnemyData>("""{"atk":2,"attackType":1,"hp":600,"maxHp":600}""");

        Assert.True(enemy.isEnemy);
        Assert.False(enemy.preDie);
        Assert.Equal(2, enemy.atk);
        Assert.Equal(Constant.ATTACK_TYPE_MELEE, enemy.attackType);
        Assert.Null(enemy.attackTimer);
        Assert.Null(enemy.attackTarget);
    }

    /// <summary>
    /// A blow equal to the remaining hit points kills: 125 against 125 passes and against 126
    /// fails. Death means hit points at or below zero, so -5 counts as dead too.
    /// </summary>
    [Theory]
    [InlineData(125, 124, true, false)]
    [InlineData(125, 125, true, false)]
    [InlineData(125, 126, false, false)]
    [InlineData(125, 0, true, true)]
    [InlineData(125, -5, true, true)]
    [InlineData(0, 1, false, false)]
    public void Kill_test_and_death_follow_the_targets_hit_points(int atk, int targetHp, bool killable, bool dead)
    {
        var attacker = new UnitData { atk = atk };
        var target = new EnemyData { hp = targetHp };
        attacker.attackTarget = target;

        Assert.Equal(killable, attacker.Killable(target));
        Assert.Equal(dead, target.isDead);
        Assert.Equal(atk, attacker.CalculateHurt());
    }

    [Fact]
    public void Damage_and_kill_test_go_through_the_virtual_attack_and_hit_points()
    {
        var tower = new TowerData { atk = 100, level = 5 };
        // Stored 125 reads as 175, which an attack of 125 cannot kill; stored 75 reads as 125,
        // which it can; stored -50 reads as 0, which is dead.
        var target = new ArmouredEnemy { hp = 125 };

        Assert.Equal(125, tower.CalculateHurtForTarget(target));
        Assert.False(tower.Killable(target));
        target.hp = 75;
        Assert.True(tower.Killable(target));
        Assert.False(target.isDead);
        target.hp = -50;
        Assert.True(target.isDead);
    }

    [Fact]
    public void Target_rules_refuse_a_missing_target()
    {
        // With attackTarget unset, moving and damage fail as an invalid state; Killable takes its
        // target as a parameter, so null is an argument error there.
        var unit = new UnitData { atk = 5, range = 1, speed = 1 };

        Assert.Throws<InvalidOperationException>(() => unit.MoveToTarget(0.1f));
        Assert.Throws<InvalidOperationException>(() => unit.CalculateHurt());
        Assert.Throws<ArgumentNullException>(() => unit.Killable(null!));
    }

    /// <summary>
    /// Reach is tested before the step and includes the boundary: range 2 covers 200 pixels but not
    /// 201. A step is speed * delta * 100 pixels, so speed 3 for 0.1 s gives 30, cut to 20 when
    /// only 20 remain. Arriving by a step still returns false. A negative speed walks away from the
    /// target.
    /// </summary>
    public static TheoryData<int, float, float, Vector2, bool, Vector2, bool> MoveCases => new()
    {
        // range, speed, delta, target position, reached, position after, moving
        { 2, 3, 0.1f, new Vector2(200, 0), true, Vector2.Zero, false },
        { 2, 3, 0.1f, new Vector2(0, 201), false, new Vector2(0, 30), true },
        { 0, 3, 0.1f, new Vector2(100, 0), false, new Vector2(30, 0), true },
        { 0, 3, 0.1f, new Vector2(20, 0), false, new Vector2(20, 0), true },
        { 0, 3, 0.1f, new Vector2(30, 0), false, new Vector2(30, 0), true },
        { 0, 1, 1f, new Vector2(300, 400), false, new Vector2(60, 80), true },
        { 0, -1, 1f, new Vector2(300, 0), false, new Vector2(-100, 0), true },
        { 0, 3, 0.1f, Vector2.Zero, true, Vector2.Zero, false },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_steps_towards_the_target_until_it_is_in_reach(
        int range, float speed, float delta, Vector2 targetPos, bool reached, Vector2 after, bool moving)
    {
        // isMoving starts as the opposite of the expected value, so the last assertion holds only
        // if MoveToTarget writes it.
        var unit = new UnitData { range = range, speed = speed, tilePos = Vector2.Zero, isMoving = !moving };
        unit.attackTarget = new UnitData { tilePos = targetPos };

        Assert.Equal(reached, unit.MoveToTarget(delta));
        Assert.Equal(after.X, unit.tilePos.X, 3);
        Assert.Equal(after.Y, unit.tilePos.Y, 3);
        Assert.Equal(moving, unit.isMoving);
    }

    [Fact]
    public void Moving_units_close_in_and_then_stop()
    {
        var enemy = new EnemyData { range = 1, speed = 0.5f, tilePos = new Vector2(500, 0) };
        enemy.attackTarget = new TowerData { tilePos = new Vector2(500, 750) };

        var steps = 0;
        while (!enemy.MoveToTarget(0.5f))
        {
            steps++;
            Assert.True(steps < 100, "the unit never reached its target");
        }

        // 650 pixels to cover at 25 pixels a step; within reach once 100 pixels remain.
        Assert.Equal(26, steps);
        Assert.Equal(new Vector2(500, 650), enemy.tilePos);
        Assert.False(enemy.isMoving);
    }

    [Fact]
    public void Distances_are_euclidean_between_tile_positions()
    {
        var a = new UnitData { tilePos = new Vector2(10, 20) };
        var b = new UnitData { tilePos = new Vector2(40, 60) };

        Assert.Equal(2500f, a.SqrDistance(b));
        Assert.Equal(50f, b.Distance(a));
    }

    /// <summary>
    /// The first call creates the timer and strikes even with immediate false. Its delta is not
    /// added to the timer, so timeTotal is 0 even after 100 s.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(100f)]
    public void First_attack_timer_update_runs_the_handler_at_once_whatever_the_delta(float delta)
    {
        var unit = new UnitData { at = 0.5f };
        var runs = 0;

        unit.UpdateAttackTimer(delta, () => runs++, immediate: false);

        Assert.Equal(1, runs);
        Assert.NotNull(unit.attackTimer);
        Assert.Equal(0.5f, unit.attackTimer!.interval);
        Assert.Equal(0f, unit.attackTimer.timeTotal);
    }

    [Fact]
    public void Attack_timer_keeps_its_first_handler_and_follows_a_changed_interval()
    {
        var unit = new UnitData { at = 0.5f };
        var first = 0;
        var second = 0;
        unit.UpdateAttackTimer(0, () => first++);

        // 0.3 s falls short of the 0.5 s interval, so nothing runs. Once the interval is 0.2 s,
        // the time already gathered is enough even at delta 0: the first handler runs again and
        // 0.1 s is left.
        unit.UpdateAttackTimer(0.3f, () => second++);
        Assert.Equal(1, first);
        unit.at = 0.2f;
        unit.UpdateAttackTimer(0f, () => second++);

        Assert.Equal(2, first);
        Assert.Equal(0, second);
        Assert.Equal(0.2f, unit.attackTimer!.interval);
        Assert.Equal(0.1f, unit.attackTimer.timeTotal, 5);
    }

    private sealed class ArmouredEnemy : EnemyData
    {
        private int _hp;

        // Reports 50 more hit points than stored, so rules that bypass the virtual getter show.
        public override int hp
        {
            get => _hp + 50;
            set => _hp = value;
        }
    }
}
