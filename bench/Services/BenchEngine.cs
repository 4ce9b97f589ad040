using Orvane.Engine;

namespace Orvane.Bench.Services;

/// <summary>A headless engine for the service benchmarks on a temporary directory, stepped at 60 frames per second.</summary>
internal static class BenchEngine
{
    public static void Start()
    {
        if (EngineRuntime.Current != null)
            return;
        string persistent = Path.Combine(Path.GetTempPath(), "orvane-bench-" + Guid.NewGuid().ToString("N"));
        EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = persistent, WriteLogFile = false });
    }

    public static void Stop() => EngineRuntime.Current?.Shutdown();

    public static void Frame() => EngineRuntime.Current!.RunFrame(1f / 60f);
}
