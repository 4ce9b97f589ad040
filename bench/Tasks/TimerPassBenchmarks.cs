using BenchmarkDotNet.Attributes;
using HotFix_Orvane.Manager;

namespace Orvane.Bench.Tasks;

/// <summary>
/// One pass of a timer manager over 10,000 running interval timers (a tenth of them firing per
/// pass, none ending), against a plain loop calling 10,000 per-frame callbacks.
/// </summary>
[MemoryDiagnoser]
public class TimerPassBenchmarks
{
    private const int TimerCount = 10_000;

    private readonly TimerMgr timers = new();
    private readonly List<Action<float>> callbacks = new();
    private float accumulated;
    private int fired;

    [GlobalSetup]
    public void Setup()
    {
        Action action = () => fired++;
        for (var i = 0; i < TimerCount; i++)
        {
            timers.Loop(0.16f, action, false);
            callbacks.Add(dt => accumulated += dt);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainCallbackLoop()
    {
        for (var i = 0; i < callbacks.Count; i++)
        {
            callbacks[i](0.016f);
        }
    }

    [Benchmark]
    public void TimerPass() => timers.timerUpdateEvent(0.016f);
}
