using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orvane.Bench.Rendering;

/// <summary>
/// Whole frames drawn into a real window (run under a virtual screen where there is no display):
/// an empty frame (clear and present) as the floor, 1,000 outlined ellipses on the interface,
/// and moving sprites of one texture. Multisampling off, as the window starts under a virtual screen.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class WindowDrawBenchmarks
{
    private WindowScene? _scene;

    [Params("empty", "ellipses-1000", "sprites-1000", "sprites-10000")]
    public string Scene { get; set; } = "empty";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new WindowScene(540, 960, multisampling: 0);
        switch (Scene)
        {
            case "ellipses-1000":
                _scene.AddEllipses(1000);
                break;
            case "sprites-1000":
                _scene.AddSprites(1000);
                break;
            case "sprites-10000":
                _scene.AddSprites(10000);
                break;
        }
        for (var i = 0; i < 10; i++)
        {
            _scene.Frame(1f / 60f);
        }
        Console.WriteLine($"// {Scene}: {_scene.DrawCalls} draw calls, {_scene.VerticesPerFrame} vertices per frame");
    }

    [Benchmark]
    public void Frame() => _scene!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
