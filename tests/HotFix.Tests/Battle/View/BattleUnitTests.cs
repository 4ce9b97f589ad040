/*
 * Checks single units on an open battle: taking damage, attacking, marking doomed targets, facing
 * and hit tests. The tests open the battle, usually hold the tower's fire so that stray shots
 * don't change the numbers, place enemies at known points and call the unit methods directly.
 * Frames are stepped only where an animation has to advance.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;

namespace Orvane.HotFix.Tests.Battle.View;

public class BattleUnitTests
{
    [Fact]
    public void Hurt_stops_at_zero_pops_the_negated_damage_and_flashes_red_for_0_08_s()
    {
        using var stage = new BattleStage();
        stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(100, 100), hp: 3000);

        // The record stops at 0 while the label shows the full 5000, not the 3000 actually lost.
        enemy.Hurt(5000, true);
        Assert.Equal(0, enemy.unitData.hp);
        Assert.True(enemy.isDead);
        Assert.Equal(["-5000"], stage.PopupTexts());
        Assert.Equal(Color.Red, enemy.loader!.Color);
        // 0.05 s is inside the 0.08 s flash, and the second step brings the total to 0.1 s, past
        // its end.
        stage.Frames(1, 0.05f);
        Assert.Equal(Color.Red, enemy.loader.Color);
        stage.Frames(1, 0.05f);
        Assert.Equal(Color.White, enemy.loader.Color);
    }

    [Fact]
    public void Hurt_by_nothing_without_a_popup_changes_no_record_and_still_flashes()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(100, 100), hp: 3000);

        enemy.Hurt(0, false);
        // The bar follows the damage at once, without a frame step: 10000 - 40 = 9960.
        view.tower!.Hurt(40, false);

        Assert.Equal(3000, enemy.unitData.hp);
        Assert.Empty(stage.PopupTexts());
        Assert.Equal(Color.Red, enemy.loader!.Color);
        Assert.Equal((10000f, 9960f), (view.tower.hpBar!.Max, view.tower.hpBar.Value));
    }

    /// <summary>
    /// The first case is the battle's own tower with no hit points left, the second a living record
    /// that has no unit in the view. Either way Attack must drop the target and clear the attacking
    /// flag before any strike is announced.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Attack_on_a_dead_or_unshown_target_strikes_nothing_and_clears_it(bool targetShown, bool targetAlive)
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(100, 100));
        var target = targetShown ? view.engine.tower : new TowerData { hp = 100 };
        if (!targetAlive)
        {
            target.hp = 0;
        }
        enemy.unitData.attackTarget = target;
        enemy.unitData.attacking = true;
        var strikes = 0;
        enemy.AddEventListener(BattleUnit.MELEE_ATTACK, () => strikes++);

        enemy.Attack();

        Assert.Equal(0, strikes);
        Assert.Null(enemy.unitData.attackTarget);
        Assert.False(enemy.unitData.attacking);
    }

    [Fact]
    public void A_melee_strike_is_announced_with_a_pulse_and_one_that_kills_the_tower_clears_the_target()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        // The tower stands at (500, 750), so this enemy is 60 pixels away, within a reach of 100.
        var enemy = stage.Enemy(new Vector2(560, 750));
        var tower = view.engine.tower;
        enemy.unitData.attackTarget = tower;

        enemy.Attack();
        Assert.Equal(10000 - 2, tower.hp);
        Assert.Same(tower, enemy.unitData.attackTarget);
        stage.Frames(1, 0.1f);
        Assert.True(enemy.scaleX > 1f);

        // 2 is exactly the damage of one strike, so this one kills and the target is released in
        // the same call.
        tower.hp = 2;
        enemy.Attack();
        Assert.Equal(0, tower.hp);
        Assert.Null(enemy.unitData.attackTarget);
    }

    [Fact]
    public void An_unknown_attack_type_is_refused_and_the_target_kept()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(100, 100));
        enemy.unitData.attackType = 7;
        enemy.unitData.attackTarget = view.engine.tower;

        // The type is refused before the target is touched, so the record still points at the
        // tower after the exception.
        var error = Assert.Throws<InvalidOperationException>(enemy.Attack);
        Assert.Equal("Unknown attackType: 7", error.Message);
        Assert.Same(view.engine.tower, enemy.unitData.attackTarget);
        // Each unit kind supports one way of attacking: the tower refuses melee and the enemy
        // refuses remote.
        Assert.Equal("SwordMan - AttackMeleeImpl", Assert.Throws<NotImplementedException>(view.tower!.AttackMeleeImpl).Message);
        Assert.Throws<NotImplementedException>(enemy.AttackRemoteImpl);
    }

    /// <summary>
    /// The tower's attack is 125, so a target with up to 125 hit points is marked when the shot is
    /// fired, before the bullet lands, and one with 126 is not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(125, true)]
    [InlineData(126, false)]
    public void A_shot_marks_an_enemy_it_will_kill(int hp, bool preDie)
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(300, 300), hp: hp);
        var record = (EnemyData)enemy.unitData;
        view.tower!.unitData.attackTarget = record;

        var bullet = view.tower.Attack();
        Assert.Equal(preDie, record.preDie);
        Assert.Equal(record.tilePos, bullet.targetPos);
        Assert.Equal((6f, 1f, false), (bullet.speed, bullet.range, bullet.isAOE));

        // The first shot may have set the mark, so it is cleared to show that Fire sets it by
        // itself. Fire is given the unit and aims at its xy, where Attack works from the record's
        // tile position.
        record.preDie = false;
        var plain = TowerUnit.Create(view.engine.tower);
        var fired = plain.Fire(enemy);
        Assert.Equal(preDie, record.preDie);
        Assert.Equal(enemy.xy, fired.targetPos);
    }

    /// <summary>
    /// The tower's x is 500: from 100 it lies to the right and the picture keeps scale 1, from 900
    /// it lies to the left and the picture is mirrored. Without a target the picture stays
    /// unmirrored, even at 900.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(900f, -1f)]
    [InlineData(null, 1f)]
    public void An_enemy_faces_its_target(float? enemyX, float scaleX)
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(enemyX ?? 900f, 750));
        enemy.unitData.attackTarget = enemyX is null ? null : view.engine.tower;

        // The helper synced the unit before this target was set, so it has to be synced again.
        enemy.SyncData();

        Assert.Equal(scaleX, enemy.loader!.ScaleX);
        Assert.Equal(enemy.unitData.tilePos, enemy.xy);
    }

    [Fact]
    public void Hit_tests_need_both_on_the_tree_and_a_plain_bullet_hits_once()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var spot = new Vector2(300, 300);
        var first = stage.Enemy(spot);
        var second = stage.Enemy(spot);
        var bullet = BulletDefault.Create();
        // The bullet has no parent yet, so it cannot hit whatever its position.
        Assert.False(first.IsCollideWith(bullet));
        view.AddChild(bullet);
        bullet.xy = spot;
        var corner = bullet.displayObject.LocalToGlobal(Vector2.Zero);
        // Shows that the bullet's origin lies inside the enemy's rectangle, so the results below
        // depend on the tree and on the one-hit rule, not on the position.
        Assert.True(first.GetStageRect().Contains(corner));

        Assert.True(first.IsCollideWith(bullet));
        // The hit on the first enemy used up the plain bullet. Turning on isAOE lifts that limit
        // for the same bullet.
        Assert.False(second.IsCollideWith(bullet));
        bullet.isAOE = true;
        Assert.True(second.IsCollideWith(bullet));

        first.RemoveFromParent();
        Assert.False(first.IsCollideWith(bullet));
        Assert.False(first.IsCollideWith(second.displayObject));
        bullet.xy = new Vector2(900, 1400);
        Assert.False(second.IsCollideWith(bullet));
    }
}
