namespace Orvane.Engine.UI;

/// <summary>
/// Where canvases draw in the frame, and the one order shared by drawing and pointer hit testing
/// for canvases and the Gui stage. Canvases drawn by a camera (<see cref="Canvas.DrawsWithCamera"/>:
/// world canvases, camera canvases with a camera) draw with it, after its renderers: below the Gui
/// stage, except those of the stage's own camera (<see cref="GuiStageCamera"/>, the scene content
/// of its graphs), which the stage draws inside its tree at each graph's place; for the pointer
/// the stage decides between them and its own objects. Screen canvases (overlays) draw around
/// the Gui stage, which draws at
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

    private static readonly Comparison<Canvas?> s_topmostFirst = (a, b) => Compare(b, a);

    private static Rendering.Camera? s_guiStageCamera;

    static InterfaceDrawOrder() => EngineRuntime.ResetHooks += () => s_guiStageCamera = null;

    /// <summary>The camera the Gui stage draws the scene content of its graphs with, once it has one (set by the Gui).</summary>
    public static Rendering.Camera? GuiStageCamera
    {
        get => s_guiStageCamera is { IsDestroyed: false } camera ? camera : null;
        set => s_guiStageCamera = value;
    }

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
    /// stage. Canvases drawn by a camera count as below every screen canvas and the stage. The
    /// topmost of a list sorted with this comparer is its last.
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

    /// <summary>Fills <paramref name="into"/> with the enabled canvases and the Gui stage (null), topmost first: the order pointer hits are tried in.</summary>
    public static void GetTopmostFirst(List<Canvas?> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var canvas in Canvas.AllCanvases)
        {
            into.Add(canvas);
        }
        into.Add(null);
        into.Sort(s_topmostFirst);
    }

    // 0 canvases drawn by scene cameras, 1 screen canvases below the stage, 2 the stage, 3 canvases
    // of the stage's camera (inside the stage's tree, between its objects), 4 screen canvases above the stage.
    private static int Band(Canvas? canvas) => canvas switch
    {
        null => 2,
        { DrawsWithCamera: true } => canvas.DrawingCamera is { } camera && ReferenceEquals(camera, GuiStageCamera) ? 3 : 0,
        _ when IsBelowGuiStage(canvas) => 1,
        _ => 4,
    };
}
