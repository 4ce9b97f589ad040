using System.Numerics;
using BenchmarkDotNet.Attributes;
using HotFix_Orvane;
using HotFix_Orvane.Manager;

namespace Orvane.Bench.Battle;

/// <summary>
/// <c>GetNearestEnemy</c> over 100 enemies that move between calls, against the same in-place
/// sort written the way one would first write it: <c>List.Sort</c> with a lambda capturing the tower.
/// </summary>
[MemoryDiagnoser]
public class NearestEnemyBenchmarks
{
    private readonly BattleEngine engine = new();
    private List<EnemyData> enemies = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        BattleDataBus.Instance.towers.Clear();
        BattleDataBus.Instance.enemies.Clear();
        engine.Init(new Host());
        for (var i = 0; i < 100; i++)
        {
            engine.GenerateEnemy();
        }
        enemies = BattleDataBus.Instance.enemies;
    }

    [Benchmark(Baseline = true)]
    public EnemyData? CapturingLambdaSort()
    {
        Move();
        var target = engine.tower;
        enemies.Sort((a, b) => a.SqrDistance(target).CompareTo(b.SqrDistance(target)));
        foreach (var enemy in enemies)
        {
            if (!enemy.preDie)
            {
                return enemy;
            }
        }
        return null;
    }

    [Benchmark]
    public EnemyData? GetNearestEnemy()
    {
        Move();
        return engine.GetNearestEnemy();
    }

    // Enemies walk between frames, so every call has a list out of order to sort.
    private void Move()
    {
        step++;
        for (var i = 0; i < enemies.Count; i += 10)
        {
            enemies[i].tilePos += new Vector2((step + i) % 3 - 1, (step * i) % 3 - 1) * 40;
        }
    }

    private sealed class Host : IBattleManager
    {
        public TimerMgr timerMgr { get; } = new();

        public BattleUnit? GetBattleUnit(UnitData unitData) => null;

        public void StartAttack(UnitData attacker)
        {
        }

        public void PopupNumber(BattleUnit unit, int num)
        {
        }
    }
}
