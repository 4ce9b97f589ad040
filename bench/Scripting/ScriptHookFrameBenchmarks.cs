using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Orvane.Scripting;

namespace Orvane.Bench;

/// <summary>
/// One frame's script hooks called from native code: an update hook (one number), and with
/// <see cref="Hooks"/> = 3 also a fixed-step hook and an interval timer due every frame. Baseline:
/// the script functions called with the library's plain <see cref="ScriptObject.InvokeAsFunction"/>
/// (a reused argument array for the number). Before: the delegates the environment makes for
/// script functions, called one by one, and a tick for the timer. After: the hook lists as
/// <see cref="CallbackChain"/>s, the timer deferred into the update chain's entry, as the host's
/// frame runs them.
/// </summary>
[MemoryDiagnoser]
public class ScriptHookFrameBenchmarks
{
    private const double FrameMilliseconds = 1000.0 / 60.0;

    private ScriptEnvironment _environment = null!;
    private double _clock;
    private ScriptObject _updateFunction = null!;
    private ScriptObject _fixedFunction = null!;
    private ScriptObject _timerFunction = null!;
    private readonly object[] _updateArguments = [1.0 / 60.0];
    private Action<float> _update = null!;
    private Action _fixed = null!;
    private CallbackChain _updateChain = null!;
    private CallbackChain _fixedChain = null!;

    [Params(1, 3)]
    public int Hooks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _environment = BenchScriptEnvironment.Create(() => _clock);
        _environment.DeclareCallback<Action<float>>();
        // Hooks that make no script garbage, so the figures are the calls' own.
        _environment.Execute("globalThis.s = new Float64Array(3);");
        _updateFunction = (ScriptObject)_environment.Evaluate("(dt) => { s[0] += dt; }")!;
        _fixedFunction = (ScriptObject)_environment.Evaluate("() => { s[1] += 1; }")!;
        _timerFunction = (ScriptObject)_environment.Evaluate("() => { s[2] += 1; }")!;
        if (Hooks == 3)
        {
            // The timer calls the same function the baseline calls directly.
            _environment.Execute("globalThis.timer = (f) => setInterval(f, 0);");
            ((ScriptObject)_environment.Evaluate("timer")!).InvokeAsFunction(_timerFunction);
        }

        _update = (Action<float>)_environment.ToNative(_updateFunction, typeof(Action<float>))!;
        _fixed = (Action)_environment.ToNative(_fixedFunction, typeof(Action))!;
        _updateChain = new CallbackChain(_update);
        _fixedChain = new CallbackChain(_fixed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _updateChain.Dispose();
        _fixedChain.Dispose();
        _environment.Dispose();
    }

    [Benchmark(Baseline = true, Description = "InvokeAsFunction per hook")]
    public void InvokeAsFunction()
    {
        _clock += FrameMilliseconds;
        if (Hooks == 3)
        {
            _fixedFunction.InvokeAsFunction();
            _timerFunction.InvokeAsFunction();
        }

        _updateFunction.InvokeAsFunction(_updateArguments);
    }

    [Benchmark(Description = "delegate per hook (before)")]
    public void DelegatePerHook()
    {
        _clock += FrameMilliseconds;
        if (Hooks == 3)
        {
            _fixed();
            _environment.Tick();
        }

        _update(1f / 60f);
    }

    [Benchmark(Description = "callback chains (after)")]
    public void Chains()
    {
        _clock += FrameMilliseconds;
        if (Hooks == 3)
        {
            _fixedChain.Invoke();
            _environment.TickDeferringTimers();
        }

        _updateChain.Invoke(1f / 60f);
    }
}
