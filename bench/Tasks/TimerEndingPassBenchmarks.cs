using BenchmarkDotNet.Attributes;
using HotFix_Orvane.Manager;

namespace Orvane.Bench.Tasks;

/// <summary>
/// A timer pass in which every one of N one-shot timers fires and ends, against a normal pass
/// over N running interval timers (a tenth firing, none ending) and a pass in which all N
/// interval timers fire but none ends (the same callbacks, without the ending), and a pass in which all fire
/// and a tenth of the callbacks stop other timers by id. Each iteration is one pass, so
/// the one-shot timers can be registered again (from the manager's cache) before it. So few passes
/// would run on the first tiers of the JIT, so the set-up first runs enough small passes for the
/// optimised code of a running game to be in place.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class TimerEndingPassBenchmarks
{
    private readonly TimerMgr normal = new();
    private readonly TimerMgr ending = new();
    private readonly TimerMgr firing = new();
    private readonly TimerMgr stopping = new();
    private readonly TimerMgr between = new();
    private int[] betweenIds = [];
    private readonly Action action = () => { };
    private Action[] stoppers = [];
    private int[] stoppingIds = [];

    [Params(10_000, 20_000)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var warm = new TimerMgr();
        for (var round = 0; round < 4; round++)
        {
            for (var pass = 0; pass < 300; pass++)
            {
                for (var i = 0; i < 50; i++)
                {
                    warm.Once(0.01f, action);
                    warm.Loop(i % 2 == 0 ? 0.01f : 0.16f, action, false, pass % 3);
                }
                warm.timerUpdateEvent(0.016f);
            }
            warm.StopAll();
            // Call counting and the optimising compile run in the background.
            Thread.Sleep(150);
        }

        for (var i = 0; i < Timers; i++)
        {
            normal.Loop(0.16f, action, false);
            firing.Loop(0.01f, action, false);
        }

        // The first tenth of the timers each stop one of the last tenth, from the far end inwards.
        stoppingIds = new int[Timers];
        stoppers = new Action[Timers / 10];
        for (var i = 0; i < stoppers.Length; i++)
        {
            var target = Timers - 1 - i;
            stoppers[i] = () => stopping.Stop(stoppingIds[target]);
        }
    }

    [IterationSetup(Targets = [nameof(StopEachByIdBetweenPasses), nameof(StopAllBetweenPasses)])]
    public void RegisterForStopping()
    {
        if (betweenIds.Length != Timers)
        {
            betweenIds = new int[Timers];
        }
        between.StopAll();
        for (var i = 0; i < Timers; i++)
        {
            betweenIds[i] = between.Loop(0.16f, action, false);
        }
    }

    [IterationSetup(Target = nameof(PassWhereCallbacksStopOthers))]
    public void RegisterStoppers()
    {
        stopping.StopAll();
        for (var i = 0; i < Timers; i++)
        {
            stoppingIds[i] = stopping.Loop(0.01f, i < stoppers.Length ? stoppers[i] : action, false);
        }
    }

    [IterationSetup(Target = nameof(PassWhereAllEnd))]
    public void RegisterOneShots()
    {
        for (var i = 0; i < Timers; i++)
        {
            ending.Once(0.01f, action);
        }
    }

    [Benchmark(Baseline = true)]
    public void NormalPass() => normal.timerUpdateEvent(0.016f);

    [Benchmark]
    public void PassWhereAllFire() => firing.timerUpdateEvent(0.016f);

    [Benchmark]
    public void PassWhereAllEnd() => ending.timerUpdateEvent(0.016f);

    /// <summary>All fire; a tenth of the callbacks each stop another running timer by its id.</summary>
    [Benchmark]
    public void PassWhereCallbacksStopOthers() => stopping.timerUpdateEvent(0.016f);

    /// <summary>Every timer stopped by its id between passes, oldest first (as an owner's teardown might).</summary>
    [Benchmark]
    public void StopEachByIdBetweenPasses()
    {
        foreach (var id in betweenIds)
        {
            between.Stop(id);
        }
    }

    /// <summary>The same timers stopped at once.</summary>
    [Benchmark]
    public void StopAllBetweenPasses() => between.StopAll();
}
