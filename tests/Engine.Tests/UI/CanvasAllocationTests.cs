/*
 * Guards the canvas against garbage: once it has settled, drawing 600 widgets must allocate no
 * managed memory, whether they stand still or move together. The rebuild and repaint counters are
 * checked beside the byte counts, which shows that a moving list is repainted in place and not
 * rebuilt.
 */
using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

// On the null backend, whose drawing keeps nothing.
public sealed class CanvasAllocationTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_steady_or_moving_canvas_of_many_widgets_allocates_nothing_per_frame()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.DesignSize = new Vector2(1080f, 1920f);
        var list = new SceneObject("list");
        list.Transform.SetParent(canvas.Transform);
        var listRect = list.AddComponent<RectTransform>();
        listRect.Size = new Vector2(1000f, 1800f);
        list.AddComponent<CellLayout>().CellSize = new Vector2(40f, 40f);
        list.AddComponent<ClipArea>();
        for (var i = 0; i < 300; i++)
        {
            CanvasDrawingTests.Add<Picture>(listRect, "p" + i, Vector2.One);
            CanvasDrawingTests.Add<Label>(listRect, "l" + i, Vector2.One).Text = "第" + i;
        }
        // Lets the first layout, mesh building and buffer growth happen before anything is
        // measured.
        _engine.Frames(5);
        var rebuilt = canvas.RebuildCount;

        // Counts only this thread's allocations, so other tests running in parallel don't disturb
        // the result. The frames run on this thread too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(50);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(rebuilt, canvas.RebuildCount);
        Assert.Equal(0, allocated);

        // Moving the list, and a change of the tree outside the canvas, rewrite and rebuild nothing.
        var outside = new SceneObject("outside");
        // The baseline is taken after the outside object exists, so creating it isn't counted.
        var repainted = canvas.RepaintCount;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            listRect.AnchoredPosition = new Vector2(0f, i & 1);
            outside.SetActive((i & 1) == 0);
            _engine.Frames(1);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each of the 50 frames repaints the canvas once, and toggling the outside object causes
        // no rebuild.
        Assert.Equal((rebuilt, repainted + 50), (canvas.RebuildCount, canvas.RepaintCount));
        Assert.Equal(0, allocated);
    }
}
