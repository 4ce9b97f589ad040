/*
 * Runs whole battles through the real view by stepping frames on a BattleStage. One test plays
 * until both sides have done damage and the tower then falls; the other measures the memory a
 * crowded frame step allocates.
 */
using HotFix_Orvane;
using Orvane.HotFix.Tests.UI.StandardViews;

namespace Orvane.HotFix.Tests.Battle.View;

public class BattlePlayTests
{
    [Fact]
    public void With_spawning_on_enemies_reach_and_strike_the_tower_it_shoots_them_dead_and_a_weak_tower_falls()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        var tower = view.engine.tower;
        var killed = new HashSet<UnitData>();
        var reached = false;
        var shots = 0;
        view.tower!.AddEventListener(BattleUnit.REMOTE_ATTACK, () => shots++);
        StandardViewStage.Click(view.btnA);

        const float delta = 1f / 30f;
        // Plays up to 120 s at 30 frames a second and stops early once three enemies are dead and
        // the tower has lost hit points.
        for (var frame = 0; frame < 30 * 120 && (killed.Count < 3 || tower.hp == tower.maxHp); frame++)
        {
            // Dead enemies leave view.enemies during the step, so the list is copied first and
            // those missing afterwards are counted as killed.
            var before = view.enemies.ToList();
            stage.Frames(1, delta);
            reached |= view.enemies.Any(e => e.unitData.Distance(tower) <= 100 && e.unitData.attacking);
            killed.UnionWith(before.Where(e => !view.enemies.Contains(e)).Select(e => e.unitData));
        }

        Assert.True(reached, "no enemy walked within reach of the tower");
        Assert.True(tower.hp < tower.maxHp, "no enemy struck the tower");
        Assert.True(killed.Count >= 3, $"the tower killed {killed.Count} enemies");
        Assert.All(killed, k => Assert.True(k.hp <= 0));
        Assert.True(shots > 0);

        // With so few hit points left, the enemies' strikes can end the battle within the 10 s
        // allowed.
        tower.hp = 3;
        for (var frame = 0; frame < 30 * 10 && !view.engine.battleEnded; frame++)
        {
            stage.Frames(1, delta);
        }
        Assert.True(view.engine.battleEnded);
        Assert.Equal(0, tower.hp);
        Assert.Empty(view.bullets);
        Assert.Equal(1, stage.Tips());
    }

    [Fact]
    public void A_steady_frame_step_with_100_enemies_bullets_in_flight_and_the_disc_allocates_nothing()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        StandardViewStage.Click(view.btnA);
        for (var i = 0; i < BattleView.MaxEnemies; i++)
        {
            view.OnGenerateEnemyTimer();
        }
        foreach (var enemy in view.enemies)
        {
            enemy.unitData.speed = 0f;
        }
        // Points 5000 pixels off to the left and a tiny speed keep these 20 bullets in flight
        // through the measurement.
        for (var i = 0; i < 20; i++)
        {
            var bullet = BulletDefault.Create();
            bullet.SetTargetPos(new System.Numerics.Vector2(-5000, i * 100));
            bullet.speed = 1e-3f;
            view.tower!.DispatchEvent(BattleUnit.REMOTE_ATTACK, (view.tower, bullet));
        }
        StandardViewStage.Click(view.btnE);
        // Warm-up frames let one-time allocations happen before the first reading.
        stage.Frames(30, 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Called directly, so only the view's own step is measured and not the engine's frame
            // work.
            view.Update(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, view.enemies.Count);
        Assert.Equal(20, view.bullets.Count);
        Assert.Equal(0, allocated);
    }
}
