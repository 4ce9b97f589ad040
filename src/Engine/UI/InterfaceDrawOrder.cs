namespace Orvane.Engine.UI;

/// <summary>
/// Where canvases draw in the frame, and the one order shared by drawing and pointer hit testing
/// for screen canvases and the Gui stage. World-space canvases draw with their camera, after its
/// renderers. Screen canvases (overlay and camera modes) draw around the Gui stage, which draws at
/// <see cref="DrawOrder.Interface"/> and sorts as if it were a canvas on
/// <see cref="GuiStageSortingLayer"/> with order <see cref="GuiStageSortingOrder"/>: canvases that
/// sort below that draw before the stage, the rest (ties included) after it.
/// </summary>
public static class InterfaceDrawOrder
{
    /// <summary>The sorting layer the Gui stage counts as on.</summary>
    public const string GuiStageSortingLayer = SortingLayers.DefaultName;

    /// <summary>The sorting order the Gui stage counts as having.</summary>
    public const int GuiStageSortingOrder = 0;

    /// <summary>The render step of the screen canvases below the Gui stage.</summary>
    public const int BelowGuiStage = DrawOrder.Interface - 1;

    /// <summary>The render step of the screen canvases above the Gui stage.</summary>
    public const int AboveGuiStage = DrawOrder.Interface + 1;

    // Layouts and draw lists are brought up to date before any camera draws.
    internal const int Refresh = DrawOrder.Scene - 1;

    /// <summary>True when a screen canvas draws (and takes the pointer) below the Gui stage.</summary>
    public static bool IsBelowGuiStage(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var source = canvas.SortingSource;
        var stageLayer = SortingLayers.IndexOf(GuiStageSortingLayer);
        var layer = source.SortingLayerIndex;
        return layer != stageLayer ? layer < stageLayer : source.SortingOrder < GuiStageSortingOrder;
    }

    /// <summary>
    /// Negative when <paramref name="a"/> draws below <paramref name="b"/>; null stands for the Gui
    /// stage. World-space canvases count as below every screen canvas and the stage. The topmost
    /// of a list sorted with this comparer is its last.
    /// </summary>
    public static int Compare(Canvas? a, Canvas? b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        var bandA = Band(a);
        var bandB = Band(b);
        if (bandA != bandB)
        {
            return bandA.CompareTo(bandB);
        }
        return a is null || b is null ? 0 : Canvas.CompareDrawOrder(a, b);
    }

    // 0 world canvases, 1 screen canvases below the stage, 2 the stage, 3 screen canvases above it.
    private static int Band(Canvas? canvas) => canvas switch
    {
        null => 2,
        { RootCanvas.RenderMode: CanvasRenderMode.WorldSpace } => 0,
        _ when IsBelowGuiStage(canvas) => 1,
        _ => 3,
    };
}
