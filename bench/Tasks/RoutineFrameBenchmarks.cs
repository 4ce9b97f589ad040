/*
 * Measures RunFrame on an engine that has nothing, 1,000 enumerator routines or 1,000 task
 * routines to resume. Each benchmark has its own global setup, which starts an engine and adds
 * only that benchmark's routines, so the timed bodies can be identical. Cleanup then shuts the
 * engine down and removes its directory.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Orlux.Tasks;
using Orvane.Engine;

namespace Orvane.Bench.Tasks;

/// <summary>
/// One engine frame with 1,000 task routines awaiting the next frame, against the same frame with
/// 1,000 engine routines yielding null, and against an empty frame.
/// </summary>
[MemoryDiagnoser]
public class RoutineFrameBenchmarks
{
    private const int RoutineCount = 1000;

    private EngineRuntime? engine;
    private string? directory;

    /// <summary>
    /// Empty because it is needed only as a component on which routines can be started.
    /// </summary>
    private sealed class EngineRoutineHost : Behaviour
    {
    }

    private static async CTask AwaitNextFrame()
    {
        // Never finishes, so the number of waiting routines stays at 1,000 however many frames are
        // measured.
        while (true)
        {
            await RoutineBase.WaitForNextFrame();
        }
    }

    private static IEnumerator YieldNull()
    {
        while (true)
        {
            yield return null;
        }
    }

    private void StartEngine()
    {
        directory = Path.Combine(Path.GetTempPath(), "orvane-bench-" + Guid.NewGuid().ToString("N"));
        engine = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = directory, WriteLogFile = false });
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        StartEngine();
        // One frame is run before timing, so the work of the first frame is not in the figures.
        engine!.RunFrame(0.016f);
    }

    [GlobalSetup(Target = nameof(EngineRoutinesYieldingNull))]
    public void SetupEngineRoutines()
    {
        StartEngine();
        var host = new SceneObject("engine routines").AddComponent<EngineRoutineHost>();
        for (var i = 0; i < RoutineCount; i++)
        {
            host.StartRoutine(YieldNull());
        }
        engine!.RunFrame(0.016f);
    }

    [GlobalSetup(Target = nameof(TaskRoutinesAwaitingNextFrame))]
    public void SetupTaskRoutines()
    {
        StartEngine();
        var driver = new SceneObject("task routines").AddComponent<RoutineManagerBehavior>();
        for (var i = 0; i < RoutineCount; i++)
        {
            driver.Run(AwaitNextFrame());
        }
        engine!.RunFrame(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is shut down before its data directory is deleted, so that it is no longer
        // running on files being removed.
        engine?.Shutdown();
        if (directory != null)
        {
            Directory.Delete(directory, true);
        }
    }

    [Benchmark]
    public void EmptyFrame() => engine!.RunFrame(0.016f);

    /// <summary>
    /// Ratios are taken against the engine's own routines, not against the empty frame.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void EngineRoutinesYieldingNull() => engine!.RunFrame(0.016f);

    [Benchmark]
    public void TaskRoutinesAwaitingNextFrame() => engine!.RunFrame(0.016f);
}
