using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Bench.Host;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.UI;

namespace Orvane.Bench.Engine;

/// <summary>
/// Headless engine frames with an overlay canvas of 500 buttons (pictures) in a grid inside a
/// scroll area, on a 540 × 960 screen: the pointer still (baseline), moving over the buttons
/// (hover hit tests and enter/exit every frame), tapping a button within the frame, and dragging
/// the scroll area.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class CanvasPointerFrameBenchmarks
{
    private const int Buttons = 500;
    private readonly InputSnapshot _input = new();
    private string _root = "";
    private EngineRuntime? _runtime;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvane-bench", Guid.NewGuid().ToString("N"));
        _runtime = EngineRuntime.Start(new EngineOptions { AssetsDirectory = _root, PersistentDataDirectory = _root, WriteLogFile = false });
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var viewport = new SceneObject("viewport");
        viewport.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        viewport.AddComponent<RectTransform>().Size = new Vector2(500f, 900f);
        viewport.AddComponent<Picture>();
        viewport.AddComponent<ClipArea>();
        var content = new SceneObject("content");
        content.Transform.SetParent(viewport.Transform, keepWorldPosition: false);
        content.AddComponent<RectTransform>().Size = new Vector2(500f, 2000f);
        var grid = content.AddComponent<CellLayout>();
        grid.CellSize = new Vector2(45f, 35f);
        var area = viewport.AddComponent<ScrollArea>();
        (area.Content, area.Horizontal) = (content.GetComponent<RectTransform>(), false);
        for (var i = 0; i < Buttons; i++)
        {
            var obj = new SceneObject("b" + i);
            obj.Transform.SetParent(content.Transform, keepWorldPosition: false);
            obj.AddComponent<RectTransform>();
            obj.AddComponent<Picture>();
            obj.AddComponent<PushButton>();
        }
        Feed(new Vector2(5f, 5f), held: false);
        _runtime.RunFrame(0.016f);
        _runtime.RunFrame(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "pointer still")]
    public void StillFrame()
    {
        Feed(new Vector2(270f, 480f), held: false);
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "pointer moving over the buttons")]
    public void HoverFrame()
    {
        // Across a row of cells, so the widget under the pointer changes every frame.
        Feed(new Vector2(40f + (_step++ % 10 * 45f), 300f), held: false);
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "a tap on a button within the frame")]
    public void TapFrame()
    {
        var at = new Vector2(60f, 300f);
        _input.ClearFrameEvents();
        _input.PointerPosition = at;
        _input.AddPointerEvent(0, true, at);
        _input.AddPointerEvent(0, false, at);
        _input.SetPointer(0, false);
        Input.Feed(_input);
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "dragging the scroll area")]
    public void DragFrame()
    {
        // Up and down by 60 pixels, held, past the threshold after the first frame.
        var phase = _step++ % 20;
        Feed(new Vector2(270f, 400f + (phase < 10 ? phase : 20 - phase) * 6f), held: true);
        _runtime!.RunFrame(0.016f);
    }

    private void Feed(Vector2 at, bool held)
    {
        _input.ClearFrameEvents();
        _input.PointerPosition = at;
        _input.SetPointer(0, held);
        Input.Feed(_input);
    }
}
