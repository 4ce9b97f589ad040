using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Bench.Utils;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui;

namespace Orvane.Bench.Gui;

/// <summary>
/// Gui frames on the headless engine over a tree of 2,000 objects (images from two atlases, labels
/// and rich text, in panels of 20) beside a virtual list of 10,000 rows: a whole idle frame (layout,
/// pointer hit test, stage events and the draw list) with draws batched by atlas and without, a frame
/// with the list scrolled (rows leaving the view handed to those coming in), hit testing alone, and a
/// frame after one text in ten changed. The renderer-call figures of both ways are printed by the setup.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class GuiFrameBenchmarks
{
    private GuiBenchStage? _stage;
    private readonly List<GuiTextField> _texts = [];
    private int _tick;
    private GuiBenchList? _list;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new GuiBenchStage();
        GuiBenchTree.Build(_stage.Root, 2000, _texts);
        _list = new GuiBenchList(_stage.Root);
        var counter = _stage.Counter;
        _stage.Root.BatchDraws = false;
        _stage.Frames(3);
        var (plainCalls, plainSwitches, plainTexts) = (counter.Calls, counter.Batches, counter.Texts);
        _stage.Root.BatchDraws = true;
        _stage.Frames(3);
        Console.WriteLine($"// Gui frame renderer calls: {plainCalls} unbatched ({plainSwitches} texture/font switches, {plainTexts} texts one call each), "
            + $"{counter.Calls} batched by atlas and text layer ({counter.Batches} switches, {counter.Texts} texts); calls ratio {(double)counter.Calls / Math.Max(1, plainCalls):0.000}, "
            + $"switches ratio {(double)counter.Batches / Math.Max(1, plainSwitches):0.000}.");
    }

    [Benchmark(Description = "idle frame, 2,000 objects, unbatched")]
    public void IdleFrameUnbatched()
    {
        _stage!.Root.BatchDraws = false;
        _stage.Frames(1);
        _stage.Root.BatchDraws = true;
    }

    [GlobalCleanup]
    public void Cleanup() => _stage?.Dispose();

    [Benchmark(Baseline = true, Description = "idle frame, 2,000 objects")]
    public void IdleFrame() => _stage!.Frames(1);

    [Benchmark(Description = "hit test at 16 points, 2,000 objects")]
    public GuiObject? HitTest()
    {
        GuiObject? last = null;
        var root = _stage!.Root;
        for (var i = 0; i < 16; i++)
        {
            last = root.HitTestAt(new Vector2(17f + (i * 31f), 40f + (i * 53f))) ?? last;
        }
        return last;
    }

    [Benchmark(Description = "frame scrolling a virtual list of 10,000 rows")]
    public void FrameScrollingVirtualList()
    {
        _list!.Scroll();
        _stage!.Frames(1);
    }

    [Benchmark(Description = "frame with 1 text in 10 changed")]
    public void FrameWithTextChanges()
    {
        _tick++;
        for (var i = _tick % 10; i < _texts.Count; i += 10)
        {
            _texts[i].Text = (_tick / 10 & 1) == 0 ? "Score 100" : "Score 200";
        }
        _stage!.Frames(1);
    }
}
