/*
 * Checks the battle view as a player meets it: spawning, bullets, the disc, the tower's buttons,
 * the end of a battle, the map, and moving between views. Tests open the view on a BattleStage,
 * click its buttons or call its spawn action, then step frames, since removals and animations
 * happen in later steps. The view's lists, the records and BattleDataBus must agree after each
 * change, while a unit's picture may outlive its record for a moment.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.HotFix.Tests.UI.StandardViews;

namespace Orvane.HotFix.Tests.Battle.View;

public class BattleViewTests
{
    [Fact]
    public void Button_A_spawns_at_once_then_every_half_second_and_toggles_its_title()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        Assert.Empty(view.enemies);

        StandardViewStage.Click(view.btnA);
        Assert.True(view.isGenerateEnemy);
        Assert.Equal("停止刷怪", view.btnA!.Title);
        Assert.Single(view.enemies);
        // The click spawned the first enemy; 0.3 s is short of the half-second interval and 0.6 s
        // passes it, which gives the second.
        stage.Frames(1, 0.3f);
        Assert.Single(view.enemies);
        stage.Frames(1, 0.3f);
        Assert.Equal(2, view.enemies.Count);

        StandardViewStage.Click(view.btnA);
        // Two seconds would bring four more enemies if the spawn timer were still running.
        stage.Frames(4, 0.5f);
        Assert.False(view.isGenerateEnemy);
        Assert.Equal("开始刷怪", view.btnA.Title);
        Assert.Equal(2, view.enemies.Count);
        Assert.Equal(BattleDataBus.Instance.enemies.Count, view.enemies.Count);
    }

    [Fact]
    public void At_100_enemies_the_spawn_adds_none_until_one_is_removed()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        for (var i = 0; i < 120; i++)
        {
            view.OnGenerateEnemyTimer();
        }
        Assert.Equal(100, view.enemies.Count);
        // The tower shares the unit layer with the enemies, hence the one taken off.
        Assert.Equal(100, view.unitLayer!.NumChildren - 1);

        view.enemies[10].unitData.hp = 0;
        stage.Frames(1);
        Assert.Equal(99, view.enemies.Count);
        // 99 enemies leave room for one, so the first call fills the gap and the second adds
        // nothing.
        view.OnGenerateEnemyTimer();
        view.OnGenerateEnemyTimer();
        Assert.Equal(100, view.enemies.Count);
    }

    [Fact]
    public void A_dead_enemy_leaves_list_and_bus_in_the_next_step_and_the_screen_0_2_s_later()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(100, 100));
        var record = (EnemyData)enemy.unitData;
        record.hp = 0;

        // The step that finds the enemy dead takes it out of the list, the bus and the unit
        // lookup, and the 0.2 s start from there: after another 0.15 s the picture is still on the
        // layer, and after 0.3 s it is disposed.
        stage.Frames(1, 0.15f);
        Assert.DoesNotContain(enemy, view.enemies);
        Assert.DoesNotContain(record, BattleDataBus.Instance.enemies);
        Assert.Null(view.GetBattleUnit(record));
        stage.Frames(1, 0.15f);
        Assert.Same(view.unitLayer, enemy.parent);

        stage.Frames(1, 0.15f);
        Assert.True(enemy.displayObject.IsDisposed);
        Assert.Null(enemy.parent);
    }

    /// <summary>
    /// Both enemies stand on the same point. A plain bullet takes 125 from the first one in the
    /// list only, an area bullet takes 125 from both.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_bullet_lands_on_its_point_and_a_plain_one_hurts_only_the_first_of_two(bool aoe, int hurt)
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var spot = new Vector2(300, 300);
        var first = stage.Enemy(spot, hp: 1000);
        var second = stage.Enemy(spot, hp: 1000);
        var bullet = BulletDefault.Create();
        bullet.isAOE = aoe;
        bullet.SetTargetPos(spot);

        view.tower!.DispatchEvent(BattleUnit.REMOTE_ATTACK, ((BattleUnit)view.tower, bullet));
        Assert.Contains(bullet, view.bullets);
        // Bullets start 80 pixels above the tower's position of (500, 750).
        Assert.Equal(new Vector2(500, 670), bullet.xy);
        stage.Frames(20, 0.05f);

        Assert.Empty(view.bullets);
        Assert.True(bullet.displayObject.IsDisposed);
        Assert.Equal(hurt, new[] { first, second }.Count(e => e.unitData.hp == 1000 - 125));
        Assert.Equal(1000 - 125, first.unitData.hp);
    }

    [Fact]
    public void A_bullet_flies_to_where_its_target_was_and_misses_one_that_moved()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var moved = stage.Enemy(new Vector2(300, 400));
        // Fires by hand, since the tower's own range is 0. The bullet copies the target's position
        // at this moment and does not follow it.
        view.tower!.unitData.attackTarget = moved.unitData;
        view.tower.AttackRemoteImpl();
        var bullet = Assert.Single(view.bullets);
        Assert.Equal(new Vector2(300, 400), bullet.targetPos);

        moved.unitData.tilePos = new Vector2(300, 600);
        // This enemy takes the place the target has left, so the bullet finds a victim on arrival
        // and the miss cannot be put down to a bullet that never landed.
        var standing = stage.Enemy(new Vector2(300, 400));
        stage.Frames(1, 0.05f);
        // Read while the bullet is in flight, before the following frames land and dispose it.
        var heading = bullet.displayObject.Rotation;
        stage.Frames(20, 0.05f);

        // Drawn pointing up, the bolt turns towards its point: up and to the left here.
        var toTarget = MathF.Atan2(400 - 670, 300 - 500) * 57.29578f + 90f;
        // The offset is (-200, -270), an angle of about -126.5 degrees, and adding 90 gives a
        // heading of about -36.5, compared within half a degree.
        Assert.Equal(toTarget, heading, 0.5f);
        Assert.Equal(moved.unitData.maxHp, moved.unitData.hp);
        Assert.Equal(standing.unitData.maxHp - 125, standing.unitData.hp);
    }

    [Fact]
    public void E_and_F_grow_shrink_and_remove_the_disc_and_its_images_hurt_enemies_they_touch()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        // Without a disc the button has nothing to shrink and must not create one.
        StandardViewStage.Click(view.btnF);
        Assert.Null(view.disc);

        StandardViewStage.Click(view.btnE);
        StandardViewStage.Click(view.btnE);
        var disc = view.disc!;
        Assert.Equal(3, disc.count);
        Assert.Same(view.tower!.component, disc.parent);

        // An enemy whose rectangle holds the origin of image "a" loses the tower's attack each frame.
        disc.displayObject.Rotation = 0;
        disc.t0?.Stop(false);
        // The image's origin goes through global coordinates into the unit layer's, because
        // enemies are placed in that layer. The disc must be at rest first, or the image would
        // move off the enemy.
        var origin = view.unitLayer!.GlobalToLocal(disc.items[0]!.LocalToGlobal(Vector2.Zero));
        var enemy = stage.Enemy(origin, hp: 10000);
        stage.Frames(2, 0.01f);
        // Two frames at the tower's attack of 125 each.
        Assert.Equal(10000 - 250, enemy.unitData.hp);

        // Shrinking takes off one image, from 3 to 2. At 2 the next click removes the whole disc
        // instead of leaving a single image.
        StandardViewStage.Click(view.btnF);
        Assert.Equal(2, disc.count);
        StandardViewStage.Click(view.btnF);
        Assert.Null(view.disc);
        Assert.True(disc.displayObject.IsDisposed);
    }

    [Fact]
    public void B_halves_and_C_doubles_the_tower_interval_and_D_toggles_the_weapon()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        StandardViewStage.Click(view.btnB);
        StandardViewStage.Click(view.btnB);
        // Two halvings take the interval from 0.5 s to 0.125 s, and one doubling brings it back to
        // 0.25 s.
        Assert.Equal(0.125f, view.engine.tower.at);
        StandardViewStage.Click(view.btnC);
        Assert.Equal(0.25f, view.engine.tower.at);

        Assert.Equal("weapon/sword", view.tower!.skinName);
        StandardViewStage.Click(view.btnD);
        Assert.Equal("weapon/morningstar", view.tower.skinName);
        StandardViewStage.Click(view.btnD);
        Assert.Equal("weapon/sword", view.tower.skinName);
        // Any skin other than the sword, here the default one, switches to the sword.
        view.tower.SetSkin("default");
        StandardViewStage.Click(view.btnD);
        Assert.Equal("weapon/sword", view.tower.skinName);
    }

    [Fact]
    public void When_the_tower_falls_the_bullets_go_the_end_is_shown_once_and_the_tower_leaves()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        var enemy = stage.Enemy(new Vector2(200, 200));
        var bullet = BulletDefault.Create();
        bullet.SetTargetPos(new Vector2(100, 1500));
        view.tower!.DispatchEvent(BattleUnit.REMOTE_ATTACK, ((BattleUnit)view.tower, bullet));
        var towerRecord = view.engine.tower;
        // Death is noticed in the next frame step, not when the record is written.
        towerRecord.hp = 0;

        stage.Frames(1, 0.1f);
        Assert.True(view.engine.battleEnded);
        Assert.Empty(view.bullets);
        Assert.True(bullet.displayObject.IsDisposed);
        Assert.DoesNotContain(towerRecord, BattleDataBus.Instance.towers);
        Assert.Equal(1, stage.Tips());
        Assert.Single(stage.Views.Logs, l => l.Text.Contains("战斗结束！~"));
        // The record has left the bus, but the tower's unit stays on its layer for a moment, like
        // a dead enemy.
        Assert.Same(view.unitLayer, view.tower.parent);

        var position = enemy.xy;
        stage.Frames(5, 0.1f);
        Assert.True(view.tower.displayObject.IsDisposed);
        // Five more steps after the end must not announce it again.
        Assert.Single(stage.Views.Logs, l => l.Text.Contains("战斗结束！~"));
        Assert.Equal(position, enemy.xy);
        Assert.Throws<ArgumentOutOfRangeException>(() => StandardViewStage.Click(view.btnB));
    }

    /// <summary>
    /// The map is 20 by 30 tiles of 50 pixels, 1000 by 1500 in all. On a stage of 1080 by 1920 the
    /// margins are 80 / 2 = 40 and 420 / 2 = 210. The tower's position does not take the offset.
    /// </summary>
    [Theory]
    [InlineData(1000, 1500, 0, 0)]
    [InlineData(1080, 1920, 40, 210)]
    public void The_map_is_centred_on_the_stage_on_entry_and_the_tower_keeps_its_place(float w, float h, float offsetX, float offsetY)
    {
        using var stage = new BattleStage(w, h);
        var view = stage.Open();

        Assert.Equal((offsetX, offsetY), (view.engine.map!.offsetX, view.engine.map.offsetY));
        Assert.Equal(new Vector2(500, 750), view.engine.tower.tilePos);
        Assert.Equal(new Vector2(500, 750), view.tower!.xy);
        var map = view.map!;
        // The map is hidden, yet its 600 tiles exist and carry their positions.
        Assert.False(map.visible);
        Assert.Same(map.displayObject, view.GetChildAt(2));
        Assert.Equal(600, map.numChildren);
        Assert.Equal(new Vector2(offsetX, offsetY), map.children[0].XY);
        // The last tile is 19 columns and 29 rows from the first: 19 * 50 = 950 and 29 * 50 =
        // 1450.
        Assert.Equal(new Vector2(offsetX + 950, offsetY + 1450), map.children[^1].XY);
        for (var i = 0; i < 40; i++)
        {
            view.OnGenerateEnemyTimer();
        }
        Assert.All(view.enemies, e =>
        {
            var p = e.unitData.tilePos;
            // Enemies start on the outermost tiles, so at least one coordinate matches the first
            // or last column or row.
            Assert.True(p.X == offsetX || p.X == offsetX + 950 || p.Y == offsetY || p.Y == offsetY + 1450, $"{p} is not on the ring");
        });
    }

    [Theory]
    [InlineData(5, "+5")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void Pop_up_numbers_read_signed_and_go_after_they_rise(int num, string text)
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();

        view.PopupNumber(view.tower!, num);
        Assert.Equal([text], stage.PopupTexts());
        var label = view.children.OfType<GuiLabel>().Single(l => l.Name == "PopupText001");
        // The label starts 50 pixels above the tower's origin, converted through global
        // coordinates because the tower and the label have different parents.
        var top = view.tower!.LocalToGlobal(new Vector2(0, -50));
        Assert.Equal(view.GlobalToLocal(top), label.XY);

        // 0.4 s is enough for the label to finish rising and be disposed.
        stage.Frames(4, 0.1f);
        Assert.Empty(stage.PopupTexts());
        Assert.True(label.IsDisposed);
    }

    [Fact]
    public void Leaving_and_entering_again_keeps_the_units_attacks_wired()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        stage.HoldFire();
        // 60 pixels from the tower, so the enemy strikes without walking.
        stage.Enemy(new Vector2(560, 750));
        view.Close();
        stage.Frames(1, 0f);
        Mgr.viewManager.ShowView<BattleView>();
        stage.Frames(1, 0f);

        // The first strike fell while the view was off stage, with nobody listening; the next one lands.
        stage.Frames(20, 0.1f);
        // A loss of exactly 2 means that one strike landed in these 2 s: none would show listeners
        // lost on re-entry, more could show them added twice.
        Assert.Equal(10000 - 2, view.engine.tower.hp);
    }

    [Fact]
    public void Back_hides_a_running_battle_and_unloads_an_ended_one()
    {
        using var stage = new BattleStage();
        var view = stage.Open();
        StandardViewStage.Click(view.btnBack);
        stage.Frames(1, 0f);
        // Back only takes a running battle off the stage; the manager keeps the same view, so it
        // can be shown again.
        Assert.False(view.displayObject.OnStage);
        Assert.Same(view, Mgr.viewManager.GetView<BattleView>());

        // The hidden battle still steps, so the tower's fall is noticed while the view is off
        // stage.
        view.engine.tower.hp = 0;
        stage.Frames(1, 0.1f);
        Assert.True(view.engine.battleEnded);
        Mgr.viewManager.ShowView<BattleView>();
        stage.Frames(1, 0f);
        // Now that the battle has ended, the same button disposes the view and the manager forgets
        // it, with no further frame needed.
        StandardViewStage.Click(view.btnBack);
        Assert.Null(Mgr.viewManager.GetView<BattleView>());
        Assert.True(view.displayObject.IsDisposed);

        // Showing the battle after that builds a new view with a new tower at full hit points.
        var next = stage.Open();
        Assert.NotSame(view, next);
        Assert.False(next.engine.battleEnded);
        Assert.Equal(10000, next.engine.tower.hp);
    }

    [Fact]
    public void The_main_city_battle_button_opens_the_battle_over_it_and_back_returns()
    {
        using var stage = new BattleStage();
        GameData.UpdatePlayer(new Player { name = "Vell" });
        var city = Mgr.viewManager.ShowView<MainCityView>();
        stage.Frames(1, 0f);

        StandardViewStage.Click(city.btnBattle);
        stage.Frames(1, 0f);
        var view = Mgr.viewManager.GetView<BattleView>()!;
        Assert.True(view.displayObject.OnStage);
        // The last child of the root is drawn on top, so the battle covers the city and fills the
        // whole root.
        Assert.Same(view.displayObject, stage.Root.GetChildAt(stage.Root.NumChildren - 1));
        Assert.Equal(stage.Root.Size, view.size);

        StandardViewStage.Click(view.btnBack);
        stage.Frames(1, 0f);
        Assert.False(view.displayObject.OnStage);
        Assert.True(city.displayObject.OnStage);
        // The city opened this view, not the stage's Open, so the stage holds no reference to it
        // and its own Dispose would leave it alone.
        view.Dispose();
    }
}
