using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Bench;

/// <summary>
/// 200 small textures (32 x 32 PNG) by address: all started at once through the asset system and
/// completed by running headless frames, against reading and decoding them one by one on the
/// main thread, and against what a user would write without an asset system: decoding the same
/// files with <c>Parallel.For</c> on the pool. A variant runs the frames paced at 60 per second,
/// so the figure says how many frames a batch of 200 loads takes in a running game.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
[BenchmarkDotNet.Attributes.MedianColumn]
public class AssetLoadBenchmarks
{
    // In process: the engine runtime is a process-wide singleton started by the set-up.
    private sealed class ShortInProcess : ManualConfig
    {
        // Fifteen iterations: three (a short run) leave error bars wider than the gaps between rows.
        public ShortInProcess() => AddJob(Job.ShortRun.WithIterationCount(15).WithToolchain(InProcessEmitToolchain.Instance));
    }

    private const int Count = 200;
    private readonly AssetHandle<Texture2D>[] _handles = new AssetHandle<Texture2D>[Count];
    private string _root = "";
    private string[] _files = [];
    private EngineRuntime? _runtime;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("orvane-bench-assets-").FullName;
        var assets = Directory.CreateDirectory(Path.Combine(_root, "assets")).FullName;
        var entries = new List<object>();
        _files = new string[Count];
        var random = new Random(7);
        for (var i = 0; i < Count; i++)
        {
            var texture = new Texture2D(32, 32);
            random.NextBytes(texture.RawPixels);
            var file = $"Content/bench/t{i}.png";
            _files[i] = Path.Combine(assets, file);
            Directory.CreateDirectory(Path.GetDirectoryName(_files[i])!);
            File.WriteAllBytes(_files[i], texture.EncodeToPng());
            entries.Add(new { address = $"bench/t{i}", file, type = "Texture2D" });
        }
        File.WriteAllText(Path.Combine(assets, AssetCatalog.FileName), System.Text.Json.JsonSerializer.Serialize(new { entries }));
        _runtime = EngineRuntime.Start(new EngineOptions { AssetsDirectory = assets, PersistentDataDirectory = Path.Combine(_root, "data"), WriteLogFile = false });
        AssetSystem.Initialize(AssetCatalog.Load(assets));
    }

    private readonly List<int> _pacedFrames = [];

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_pacedFrames.Count > 0)
        {
            Console.WriteLine($"// paced at 60 fps: {_pacedFrames.Average():F1} frames per batch of {Count} (min {_pacedFrames.Min()}, max {_pacedFrames.Max()})");
        }
        _runtime?.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int SynchronousOnMainThread()
    {
        var pixels = 0;
        foreach (var file in _files)
        {
            pixels += Texture2D.LoadPng(File.ReadAllBytes(file)).Width;
        }
        return pixels;
    }

    [Benchmark]
    public int ParallelForDecode()
    {
        var widths = new int[Count];
        Parallel.For(0, Count, i => widths[i] = Texture2D.LoadPng(File.ReadAllBytes(_files[i])).Width);
        return widths.Sum();
    }

    [Benchmark]
    public int AsynchronousAt60FramesPerSecond()
    {
        for (var i = 0; i < Count; i++)
        {
            _handles[i] = AssetSystem.LoadAssetAsync<Texture2D>($"bench/t{i}");
        }
        var frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!AllDone())
        {
            _runtime!.RunFrame(1f / 60f);
            frames++;
            var due = frames / 60.0;
            while (clock.Elapsed.TotalSeconds < due)
            {
                Thread.Sleep(1);
            }
        }
        foreach (var handle in _handles)
        {
            AssetSystem.Release(handle);
        }
        _pacedFrames.Add(frames);
        return frames;
    }

    [Benchmark]
    public int AsynchronousUntilAllComplete()
    {
        for (var i = 0; i < Count; i++)
        {
            _handles[i] = AssetSystem.LoadAssetAsync<Texture2D>($"bench/t{i}");
        }
        var frames = 0;
        while (!AllDone())
        {
            _runtime!.RunFrame(1f / 60f);
            frames++;
        }
        foreach (var handle in _handles)
        {
            AssetSystem.Release(handle);
        }
        return frames;
    }

    private bool AllDone()
    {
        foreach (var handle in _handles)
        {
            if (!handle.IsDone)
            {
                return false;
            }
        }
        return true;
    }
}
