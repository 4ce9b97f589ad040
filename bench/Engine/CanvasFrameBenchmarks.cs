/*
 * Measures how much of a 500-widget canvas is worked out again when one thing on it changes. Setup
 * builds the tree once and keeps hold of one picture, one label, one grid cell, the scroll area
 * and an object outside the canvas. Each benchmark then changes one of these, or nothing, or
 * everything, and runs a single engine frame, so the rows differ only in the change made before
 * the frame. The benchmarks share the tree and the _flip counter, and changes stay in place from
 * one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Bench.Host;
using Orvane.Engine;
using Orvane.Engine.UI;

namespace Orvane.Bench.Engine;

/// <summary>
/// Headless engine frames with an overlay canvas of 500 widgets (pictures and labels) in a row,
/// a column and a grid group; the column is the content of a clipping scroll area. The baseline marks every group and widget changed before its
/// frame, so it lays out, builds every mesh and the whole draw list each frame, as a canvas
/// without change tracking would.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class CanvasFrameBenchmarks
{
    private const int Widgets = 500;
    /// <summary>
    /// Widgets and groups are kept in these two lists so that FullRebuildFrame can mark them
    /// without walking the scene.
    /// </summary>
    private readonly List<Widget> _widgets = [];
    private readonly List<ChildLayout> _layouts = [];
    private string _root = "";
    private EngineRuntime? _runtime;
    private Label? _label;
    private Picture? _picture;
    private RectTransform? _cell;
    private ScrollArea? _scroll;
    private SceneObject? _outside;
    /// <summary>
    /// Its low bit picks one of two values in each benchmark, which makes successive calls
    /// alternate: 0 gives the first, 1 the second, 2 the first again. Setting the same value twice
    /// might leave nothing to update.
    /// </summary>
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvane-bench", Guid.NewGuid().ToString("N"));
        _runtime = EngineRuntime.Start(new EngineOptions { AssetsDirectory = _root, PersistentDataDirectory = _root, WriteLogFile = false });
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.DesignSize = new Vector2(1080f, 1920f);
        var row = Group<RowLayout>(canvas.Transform, "row", new Vector2(1000f, 200f), new Vector2(0f, 800f));
        var view = new SceneObject("view");
        view.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        var viewRect = view.AddComponent<RectTransform>();
        (viewRect.Size, viewRect.AnchoredPosition) = (new Vector2(400f, 1400f), new Vector2(-300f, -100f));
        view.AddComponent<ClipArea>();
        // The column is a child of the clipped view, not of the canvas, and its 4000 units of
        // height against the view's 1400 leave 2600 to scroll through.
        var column = Group<ColumnLayout>(view.Transform, "column", new Vector2(400f, 4000f), Vector2.Zero);
        _scroll = view.AddComponent<ScrollArea>();
        (_scroll.Horizontal, _scroll.Content) = (false, column.SceneObject.GetComponent<RectTransform>());
        var grid = Group<CellLayout>(canvas.Transform, "grid", new Vector2(560f, 1400f), new Vector2(240f, -100f));
        grid.CellSize = new Vector2(40f, 30f);
        ChildLayout[] groups = [row, column, grid];
        for (var i = 0; i < Widgets; i++)
        {
            // Deals the widgets out in turn: 0 goes to the row, 1 to the column, 2 to the grid, 3
            // to the row again. That makes 167, 167 and 166 children.
            var parent = groups[i % 3].Transform;
            var obj = new SceneObject("w" + i);
            obj.Transform.SetParent(parent, keepWorldPosition: false);
            obj.AddComponent<RectTransform>().Size = new Vector2(30f, 20f);
            // Even numbers become pictures and odd ones labels, 250 of each. As the groups take
            // every third number, each group gets a mix of both.
            if (i % 2 == 0)
            {
                var picture = obj.AddComponent<Picture>();
                picture.Color = new Color(i % 7 / 7f, 0.5f, 0.5f);
                _widgets.Add(picture);
                // Keeps the first picture, which is widget 0 in the row. The first label is widget
                // 1, in the scrolled column, with the text "第1项" that the text benchmarks return
                // to.
                _picture ??= picture;
            }
            else
            {
                var label = obj.AddComponent<Label>();
                (label.Text, label.FontSize) = ("第" + i + "项", 16f);
                _widgets.Add(label);
                _label ??= label;
            }
            if (parent == grid.Transform)
            {
                // The first child of the grid is widget 2, a picture of 30 by 20, the size
                // OneResizeFrame goes back to.
                _cell ??= obj.GetComponent<RectTransform>();
            }
        }
        _layouts.AddRange(groups);
        _outside = new SceneObject("outside");
        // The first layout and mesh build happen in this frame, outside the measured calls.
        _runtime.RunFrame(0.016f);
    }

    /// <summary>
    /// Makes a group object under the given parent, which need not be the canvas itself. The
    /// position is relative to that parent, and the rectangle has its size before the layout
    /// component is added.
    /// </summary>
    private static T Group<T>(Transform canvas, string name, Vector2 size, Vector2 position) where T : ChildLayout, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas, keepWorldPosition: false);
        var rect = obj.AddComponent<RectTransform>();
        (rect.Size, rect.AnchoredPosition) = (size, position);
        return obj.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is stopped before its data directory is deleted.
        _runtime?.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "everything rebuilt every frame")]
    public void FullRebuildFrame()
    {
        foreach (var layout in _layouts)
        {
            layout.MarkDirty();
        }
        foreach (var widget in _widgets)
        {
            widget.MarkDirty();
        }
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "steady frame")]
    public void SteadyFrame() => _runtime!.RunFrame(0.016f);

    [Benchmark(Description = "frame after one picture's colour changed (vertices rewritten in place)")]
    public void OneColourChangeFrame()
    {
        _picture!.Color = (_flip++ & 1) == 0 ? Color.Red : Color.Green;
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "frame after one label's text changed, as many glyphs (in place)")]
    public void OneTextChangeSameLengthFrame()
    {
        // Both texts have three characters, as the label had after Setup, so the number of glyphs
        // stays the same.
        _label!.Text = (_flip++ & 1) == 0 ? "第2项" : "第1项";
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "frame after one label's text changed, fewer glyphs (draw list rebuilt)")]
    public void OneTextChangeFrame()
    {
        // Two characters alternate with three, so the glyph count changes on each call, shrinking
        // on one and growing on the next.
        _label!.Text = (_flip++ & 1) == 0 ? "改了" : "第1项";
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "frame after the content of a scroll area moved")]
    public void ScrollFrame()
    {
        // Both offsets lie well inside the 2600 units of travel, so the content moves by 30 each
        // time and does not stop at an end.
        _scroll!.ScrollTo(new Vector2(0f, (_flip++ & 1) == 0 ? 30f : 60f));
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "frame after an object outside the canvas was switched on or off")]
    public void OutsideToggleFrame()
    {
        // The object has no parent in the canvas and no components added here, so the row shows
        // what an unrelated scene change costs the canvas.
        _outside!.SetActive((_flip++ & 1) == 0);
        _runtime!.RunFrame(0.016f);
    }

    [Benchmark(Description = "frame after one grid cell was resized (its group lays out again)")]
    public void OneResizeFrame()
    {
        // A grid sizes its cells itself: the child's change makes the group lay out again.
        _cell!.Size = (_flip++ & 1) == 0 ? new Vector2(31f, 20f) : new Vector2(30f, 20f);
        _runtime!.RunFrame(0.016f);
    }
}
