/*
 * Compares one engine frame over 1,000 behaviours with bare loops that make one empty virtual call
 * per object. Setup starts an engine, fills both arrays and runs a first frame; the benchmarks
 * then only read what it built. The called methods have empty bodies, so the time measured is that
 * of reaching the objects and making the calls. Setup and Cleanup run for each value of
 * OverrideOnFrame, and each run has its own engine and directory.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Orvane.Engine;

namespace Orvane.Bench.Engine;

/// <summary>Frame overhead for 1,000 behaviours against a plain loop of 1,000 virtual calls.</summary>
/// Runs in process: the bench project's file name differs from its assembly name, which the
/// out-of-process toolchain cannot resolve.
[MemoryDiagnoser]
[Config(typeof(ShortInProcess))]
public class FrameOverheadBenchmarks
{
    private const int Count = 1000;
    private readonly Callee[] _plain = new Callee[Count];
    private readonly BenchBehaviour[] _behaviours = new BenchBehaviour[Count];
    private string _root = "";
    private EngineRuntime? _runtime;

    /// <summary>
    /// True gives every object an empty OnFrame override, so a frame has 1,000 callbacks to make.
    /// False leaves OnFrame to the base class, which shows what behaviours cost when they have no
    /// frame code of their own.
    /// </summary>
    [Params(true, false)]
    public bool OverrideOnFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvane-bench", Guid.NewGuid().ToString("N"));
        _runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = _root,
            PersistentDataDirectory = _root,
            WriteLogFile = false,
        });
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("b" + i);
            // One run holds a single behaviour type, so Tick has the same target for all 1,000
            // objects.
            _behaviours[i] = OverrideOnFrame ? obj.AddComponent<EmptyFrameBehaviour>() : obj.AddComponent<IdleBehaviour>();

            // Even places get Callee and odd ones OtherCallee, 500 of each, so the call in
            // PlainVirtualCalls meets two targets in turn instead of one it could settle on.
            _plain[i] = (i & 1) == 0 ? new Callee() : new OtherCallee();
        }

        // Work the engine does only on the first frame of new behaviours is done here and stays
        // out of the figures.
        _runtime.RunFrame(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    // The baseline calls a virtual method on the same 1,000 behaviour objects, so both sides pay
    // the same memory traffic and the difference is the engine's own per-frame work.
    [Benchmark(Baseline = true, Description = "plain loop of 1,000 virtual calls (same objects)")]
    public void PlainVirtualCallsOnBehaviours()
    {
        // With the array in a local and the loop bound to its Length, the JIT can drop the bounds
        // check, which leaves little but the call itself.
        var items = _behaviours;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Tick();
        }
    }

    [Benchmark(Description = "plain loop of 1,000 virtual calls (small packed objects)")]
    public void PlainVirtualCalls()
    {
        var items = _plain;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Call();
        }
    }

    [Benchmark(Description = "engine frame, 1,000 behaviours")]
    public void EngineFrame() => _runtime!.RunFrame(0.016f);

    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    public class Callee
    {
        public virtual void Call()
        {
        }
    }

    public sealed class OtherCallee : Callee
    {
        public override void Call()
        {
        }
    }

    public abstract class BenchBehaviour : Behaviour
    {
        /// <summary>
        /// Gives the baseline a virtual method to call on the very objects the engine holds, apart
        /// from the engine's own callbacks.
        /// </summary>
        public abstract void Tick();
    }

    public sealed class IdleBehaviour : BenchBehaviour
    {
        public override void Tick()
        {
        }
    }

    public sealed class EmptyFrameBehaviour : BenchBehaviour
    {
        public override void Tick()
        {
        }

        /// <summary>
        /// The body stays empty on purpose: any work here would be counted as engine overhead.
        /// </summary>
        protected override void OnFrame()
        {
        }
    }
}
