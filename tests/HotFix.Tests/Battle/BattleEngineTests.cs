/*
 * Checks the battle rules of BattleEngine without any view: where towers and enemies start, how
 * targets are chosen and when a battle ends. The engine works directly on the lists of the
 * process-wide BattleDataBus, so the tests set up situations by filling those lists and read
 * results from them. NewBattle runs Init, which adds a tower to the bus; tests that need a missing
 * tower or an engine before Init create the engine themselves.
 */
using System.Numerics;
using System.Text.Json;
using HotFix_Orvane;
using HotFix_Orvane.Manager;
using Orvane.HotFix.Tests.Util;
using Pellam;

namespace Orvane.HotFix.Tests.Battle;

/// <summary>
/// xUnit creates a new instance for each test, so the base class empties the shared bus before the
/// test and again on disposal. Without that, records of one test would count in the next.
/// </summary>
public class BattleEngineTests : BattleBusScope
{
    /// <summary>
    /// Offers a timer manager and nothing else. The other members throw, so a rule that reaches for
    /// the view makes the test fail.
    /// </summary>
    private sealed class RulesOnlyHost : IBattleManager
    {
        public TimerMgr timerMgr { get; } = new();

        public global::HotFix_Orvane.BattleUnit? GetBattleUnit(UnitData unitData) => throw new NotImplementedException();

        public void StartAttack(UnitData attacker) => throw new NotImplementedException();

        public void PopupNumber(global::HotFix_Orvane.BattleUnit unit, int num) => throw new NotImplementedException();
    }

    private static BattleEngine NewBattle(IBattleManager? host = null)
    {
        var engine = new BattleEngine();
        engine.Init(host ?? new RulesOnlyHost());
        return engine;
    }

    /// <summary>
    /// Only creates the record; a test has to add it to the bus before the engine can see it.
    /// </summary>
    private static EnemyData Enemy(float x, float y, bool preDie = false) =>
        new() { tilePos = new Vector2(x, y), preDie = preDie, hp = 600 };

    [Fact]
    public void Init_places_the_template_tower_at_the_centre_of_the_map()
    {
        var host = new RulesOnlyHost();
        var engine = new BattleEngine();
        Assert.Equal(1000000, engine.enemyIdCount);
        Assert.False(engine.battleEnded);

        engine.Init(host);

        Assert.Same(host, engine.battleManager);
        Assert.NotNull(engine.map);
        Assert.Equal((0f, 0f), (engine.map!.offsetX, engine.map.offsetY));
        var tower = Assert.Single(Bus.towers);
        Assert.Same(tower, engine.tower);
        // The engine hands out the bus's own lists, not copies, so a change through either is seen
        // by both.
        Assert.Same(Bus.towers, engine.towers);
        Assert.Same(Bus.enemies, engine.enemies);
        Assert.Equal(
            (1001, 125, 5, Constant.ATTACK_TYPE_REMOTE, 10000, 10000, 80, 0.5f, 2, 3f, false),
            (tower.id, tower.atk, tower.level, tower.attackType, tower.hp, tower.maxHp, tower.mp, tower.at, tower.range, tower.speed, tower.isEnemy));
        Assert.Equal(new Vector2(500, 750), tower.tilePos);
        Assert.Null(tower.attackTimer);
        Assert.Empty(Bus.enemies);
        Assert.Empty(Bus.bullets);
    }

    /// <summary>
    /// Init adds its tower without emptying the bus. The engine treats the first tower in the list
    /// as its own, so the leftover is moved to the centre and the new one stays at zero.
    /// </summary>
    [Fact]
    public void A_new_battle_keeps_leftover_records_and_positions_the_first_tower()
    {
        var leftover = new TowerData { id = 7, hp = 1, tilePos = new Vector2(1, 2) };
        var oldEnemy = Enemy(3, 4);
        Bus.towers.Add(leftover);
        Bus.enemies.Add(oldEnemy);

        var engine = NewBattle();

        Assert.Equal(2, Bus.towers.Count);
        Assert.Same(leftover, engine.tower);
        Assert.Equal(new Vector2(500, 750), leftover.tilePos);
        Assert.Equal(Vector2.Zero, Bus.towers[1].tilePos);
        Assert.Same(oldEnemy, Assert.Single(engine.enemies));
    }

    [Fact]
    public void Enemies_come_from_the_template_with_fresh_ids_and_drawn_hit_points()
    {
        var engine = NewBattle();

        var made = Enumerable.Range(0, 3).Select(_ => engine.GenerateEnemy()).ToArray();

        Assert.Equal([1000001, 1000002, 1000003], made.Select(e => e.id));
        Assert.Equal(made, Bus.enemies);
        Assert.Equal(1000003, engine.enemyIdCount);
        Assert.All(made, e =>
        {
            Assert.InRange(e.hp, 1000, 3000);
            Assert.Equal(e.hp, e.maxHp);
            Assert.Equal(
                (2, Constant.ATTACK_TYPE_MELEE, 0, 1.5f, 1, 0.5f, true, false),
                (e.atk, e.attackType, e.mp, e.at, e.range, e.speed, e.isEnemy, e.preDie));
        });

        // Each engine counts ids from 1000000 for itself, so a second battle gives out 1000001
        // again. Ids are unique within one engine, not across the bus, which now holds enemies of
        // both.
        Assert.Equal(1000001, NewBattle().GenerateEnemy().id);
        Assert.Equal(4, Bus.enemies.Count);
    }

    [Fact]
    public void Hit_points_cover_their_whole_range()
    {
        var engine = NewBattle();

        var hps = Enumerable.Range(0, 3000).Select(_ => engine.GenerateEnemy().hp).ToArray();

        Assert.All(hps, hp => Assert.InRange(hp, 1000, 3000));
        // If the draws are spread evenly, about 5 percent fall into each of the outer hundreds, so
        // 3000 draws practically cannot miss either end.
        Assert.True(hps.Min() < 1100 && hps.Max() > 2900, $"hit points spread only from {hps.Min()} to {hps.Max()}");
    }

    [Fact]
    public void Start_positions_follow_the_random_table_on_the_border_with_a_period_of_thirty()
    {
        // The log level is process-wide and is put back in the finally block. The random table is
        // read from a log line written while the battle is set up, so the level must be opened
        // before NewBattle runs.
        var level = Log.CurrentLevel;
        Log.SetLevel(Log.Level.ALL);
        double[] table;
        BattleEngine engine;
        try
        {
            using var log = new CapturedLog();
            engine = NewBattle();
            var line = Assert.Single(log.Entries, e => e.Text.Contains("randomNumbers:")).Text;
            // Parses from the first bracket after the marker, so brackets earlier in the line do
            // no harm. The array must be the last thing in the line.
            table = JsonSerializer.Deserialize<double[]>(line[(line.IndexOf('[', line.IndexOf("randomNumbers:", StringComparison.Ordinal)))..])!;
        }
        finally
        {
            Log.SetLevel(level);
        }

        // The offset is set after Init and still has to count for enemies generated from now on.
        // Border points are cells of 50 units, shifted by the offset.
        engine.map!.SetMapOffset(40, 210);
        var border = engine.map.GetEdgePoints().Select(p => p * 50 + new Vector2(40, 210)).ToArray();

        var positions = Enumerable.Range(0, 62).Select(_ => engine.GenerateEnemy().tilePos).ToArray();

        for (var i = 0; i < positions.Length; i++)
        {
            // A table value picks one of 96 border cells: 20 columns and 30 rows give 2 x 20 + 2 x
            // 30 - 4 = 96. A value of 0.5 would pick index 48. The index i % 30 starts the table
            // over after 30 enemies.
            Assert.Equal(border[(int)(table[i % 30] * 96)], positions[i]);
            var p = positions[i];
            Assert.True(p.X is 40 or 990 || p.Y is 210 or 1660, $"enemy {i} starts off the border at {p}");
        }

        Assert.Equal(positions[0], positions[30]);
        Assert.Equal(positions[1], positions[31]);
        Assert.Equal(positions[..30], positions[30..60]);
    }

    [Fact]
    public void Generating_before_init_is_refused()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new BattleEngine().GenerateEnemy());
        Assert.Contains("Init", error.Message);
        // The refusal must come before the enemy is added, so a failed call leaves no record
        // behind.
        Assert.Empty(Bus.enemies);
    }

    [Fact]
    public void Nearest_enemy_sorts_the_bus_and_skips_enemies_marked_to_die()
    {
        var engine = NewBattle();
        Assert.Null(engine.GetNearestEnemy());

        // Seen from the tower at (500, 750), the distances are 300, 100 and 200, and the enemies
        // are added out of order so that the sorting shows.
        var far = Enemy(500, 450);
        var near = Enemy(500, 650);
        var middle = Enemy(700, 750);
        Bus.enemies.AddRange([far, near, middle]);

        Assert.Same(near, engine.GetNearestEnemy());
        Assert.Equal([near, middle, far], Bus.enemies);

        near.preDie = true;
        Assert.Same(middle, engine.GetNearestEnemy());
        middle.preDie = true;
        far.preDie = true;
        Assert.Null(engine.GetNearestEnemy());
        // Enemies marked to die are passed over but stay in the list and keep their sorted places.
        Assert.Equal([near, middle, far], Bus.enemies);
    }

    [Fact]
    public void Nearest_enemy_over_a_hundred_enemies_allocates_nothing()
    {
        var engine = NewBattle();
        for (var i = 0; i < 100; i++)
        {
            Bus.enemies.Add(Enemy(37 * i % 1000, 53 * i % 1500));
        }
        // A first call outside the measurement keeps one-time allocations out of the count.
        engine.GetNearestEnemy();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Bus.enemies[i].tilePos += new Vector2(i % 7, -(i % 5)); // moved, so every call sorts again
            engine.GetNearestEnemy();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (var i = 1; i < Bus.enemies.Count; i++)
        {
            Assert.True(Bus.enemies[i - 1].SqrDistance(engine.tower) <= Bus.enemies[i].SqrDistance(engine.tower));
        }
    }

    /// <summary>
    /// With a single enemy there is nothing to compare, so the missing tower goes unnoticed. A
    /// second enemy makes the sort ask for the tower, and reading it from the empty list throws.
    /// </summary>
    [Fact]
    public void Nearest_enemy_needs_a_tower_only_to_compare_two_or_more()
    {
        var engine = new BattleEngine();
        var only = Enemy(0, 0);
        Bus.enemies.Add(only);

        Assert.Same(only, engine.GetNearestEnemy());
        Bus.enemies.Add(Enemy(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.GetNearestEnemy());
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.tower);
    }

    [Fact]
    public void Targets_are_chosen_only_for_units_without_one()
    {
        var engine = NewBattle();
        var tower = engine.tower;
        var enemy = Enemy(500, 500);
        var nearer = Enemy(500, 700);
        Bus.enemies.AddRange([enemy, nearer]);

        engine.FindTarget(enemy);
        engine.FindTarget(tower);
        Assert.Same(tower, enemy.attackTarget);
        Assert.Same(nearer, tower.attackTarget);

        // A target without hit points is still a target: the tower keeps it although a closer
        // enemy (10 away instead of 50) has appeared. Only setting attackTarget to null leads to a
        // new choice.
        nearer.hp = 0;
        var closest = Enemy(500, 740);
        Bus.enemies.Add(closest);
        engine.FindTarget(tower);
        Assert.Same(nearer, tower.attackTarget);

        tower.attackTarget = null;
        engine.FindTarget(tower);
        Assert.Same(closest, tower.attackTarget);
    }

    /// <summary>
    /// Finding no enemy is a normal result and leaves the target null, whereas an enemy looking for
    /// a tower in an empty list gets an exception.
    /// </summary>
    [Fact]
    public void Target_choice_can_find_nothing_or_refuse_without_a_tower()
    {
        var engine = NewBattle();
        var tower = engine.tower;

        engine.FindTarget(tower);
        Assert.Null(tower.attackTarget);

        Bus.towers.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.FindTarget(Enemy(0, 0)));
    }

    /// <summary>
    /// A battle goes on while at least one tower has more than zero hit points, so [0, 1] continues
    /// and [0, -1] ends. An empty list counts as lost.
    /// </summary>
    public static TheoryData<int[], bool> EndCases => new()
    {
        // hit points of the towers in the bus, battle ended
        { [], true },
        { [1], false },
        { [0], true },
        { [-20], true },
        { [0, 1], false },
        { [0, -1], true },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Battle_ends_when_no_tower_is_left_alive(int[] towerHps, bool ended)
    {
        // Init is skipped on purpose: it would add a healthy tower, and no case could then end the
        // battle.
        var engine = new BattleEngine();
        Bus.towers.AddRange(towerHps.Select(hp => new TowerData { hp = hp }));

        engine.Update(0.016f);

        Assert.Equal(ended, engine.battleEnded);
    }

    /// <summary>
    /// The end is remembered and not worked out anew: restoring the tower's hit points does not
    /// revive the battle, only Start clears the flag.
    /// </summary>
    [Fact]
    public void An_ended_battle_stays_ended_until_started_again()
    {
        var engine = NewBattle();
        var tower = engine.tower;
        engine.Update(0);
        Assert.False(engine.battleEnded);

        tower.hp = 0;
        engine.Update(0);
        Assert.True(engine.battleEnded);
        tower.hp = 10000;
        engine.Update(0);
        Assert.True(engine.battleEnded);

        engine.Start();
        Assert.False(engine.battleEnded);
        engine.Update(0);
        Assert.False(engine.battleEnded);
    }
}
