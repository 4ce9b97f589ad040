using System.Numerics;
using BenchmarkDotNet.Attributes;
using HotFix_Orvane;
using Orvane.Bench.Utils;
using Orvane.Gui.Events;

namespace Orvane.Bench.Battle;

/// <summary>
/// One frame of the battle on the headless engine: the engine frame (Gui pass and the draw list of
/// the whole screen) and a pass of the module's timer manager, whose per-pass callback runs the
/// battle's frame step (its own timers, the engine's end test, the loop over every unit, screen
/// positions, the sort by height, bullet flight, the disc's hit tests and the counter). The full
/// battle has 100 enemies on the field, 50 bullets in flight, a disc of six images around the tower
/// and spawning on at the cap; the baseline is the same screen with the tower alone. A third case
/// adds one bullet hit per frame (a damage number popping up, a red flash).
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class BattleFrameBenchmarks
{
    private BattleBenchStage? _stage;
    private EnemyUnit? _struck;

    [GlobalSetup(Target = nameof(TowerAlone))]
    public void SetupTowerAlone()
    {
        _stage = new BattleBenchStage();
        _stage.Frames(60);
    }

    [GlobalSetup(Targets = [nameof(FullBattle), nameof(FullBattleWithOneHit)])]
    public void SetupFullBattle()
    {
        var stage = _stage = new BattleBenchStage();
        var view = stage.View;
        Click(view.btnA);
        for (var i = 0; i < BattleView.MaxEnemies; i++)
        {
            view.OnGenerateEnemyTimer();
        }
        foreach (var enemy in view.enemies)
        {
            // Standing on the spawn ring, out of reach of the tower and its disc: nothing dies or moves.
            enemy.unitData.speed = 0f;
            enemy.unitData.hp = enemy.unitData.maxHp = 1_000_000_000;
        }
        var tower = view.tower!;
        for (var i = 0; i < 50; i++)
        {
            var bullet = BulletDefault.Create();
            var angle = i * MathF.Tau / 50f;
            bullet.SetTargetPos(new Vector2(500f + (MathF.Cos(angle) * 5000f), 750f + (MathF.Sin(angle) * 5000f)));
            bullet.speed = 1e-4f;
            tower.DispatchEvent(BattleUnit.REMOTE_ATTACK, (tower, bullet));
        }
        for (var i = 0; i < 5; i++)
        {
            Click(view.btnE);
        }
        stage.Frames(120);
        _struck = view.enemies[0];
        Console.WriteLine($"// battle: {view.enemies.Count} enemies, {view.bullets.Count} bullets, disc of {view.disc!.count}, tower target {view.tower!.unitData.attackTarget?.id}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stage?.Dispose();
        _stage = null;
    }

    [Benchmark(Baseline = true, Description = "battle frame, tower alone")]
    public void TowerAlone() => _stage!.Frames(1);

    [Benchmark(Description = "battle frame, 100 enemies, 50 bullets, disc of 6")]
    public void FullBattle() => _stage!.Frames(1);

    [Benchmark(Description = "same, plus one hit with its damage number")]
    public void FullBattleWithOneHit()
    {
        _struck!.Hurt(125, true);
        _stage!.Frames(1);
    }

    private static void Click(Orvane.Gui.GuiObject? button) => button!.DispatchEvent(GuiEvents.Click);
}
