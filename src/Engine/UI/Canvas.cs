using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// A surface for interface widgets. Canvases draw in the order of their sorting layer (its place
/// in <see cref="SortingLayers"/>; an unknown name counts as the default layer), then of
/// <see cref="SortingOrder"/>; a canvas nested in another uses its parent's layer and order unless
/// it has <see cref="OverrideSorting"/>, and draws just above its ancestors on a tie.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = [];
    private static long s_counter;

    [TemplateField] private CanvasRenderMode _renderMode;
    [TemplateField] private Camera? _worldCamera;
    [TemplateField] private string _sortingLayerName = SortingLayers.DefaultName;
    [TemplateField] private int _sortingOrder;
    [TemplateField] private bool _overrideSorting;
    [TemplateField] private float _planeDistance = 100f;
    private long _sequence;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of the camera and world modes; not used by the overlay mode.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => _worldCamera = value;
    }

    /// <summary>
    /// Camera mode: how far in front of <see cref="WorldCamera"/> (along its view, -z) the canvas
    /// is kept, filling the camera's view wherever the camera goes. Refuses negative or non-finite values.
    /// </summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a plane distance must be finite and not negative, got {value}.");
    }

    /// <summary>The name of the sorting layer; null is taken as <see cref="SortingLayers.DefaultName"/>.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? SortingLayers.DefaultName;
    }

    /// <summary>The place of <see cref="SortingLayerName"/> in <see cref="SortingLayers"/>; unknown names take the default layer's.</summary>
    public int SortingLayerIndex => SortingLayers.IndexOf(_sortingLayerName) is var index and >= 0 ? index : SortingLayers.IndexOf(SortingLayers.DefaultName);

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For a nested canvas: sort by its own layer and order instead of its parent canvas's.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>The nearest canvas on an ancestor object, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The canvas whose layer and order this one sorts by: itself when root or overriding.</summary>
    public Canvas SortingSource
    {
        get
        {
            var canvas = this;
            while (!canvas._overrideSorting && canvas.ParentCanvas is { } parent)
            {
                canvas = parent;
            }
            return canvas;
        }
    }

    /// <summary>The enabled canvases on active objects.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => s_enabled;

    /// <summary>Fills <paramref name="into"/> with the enabled canvases, bottom first.</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(s_enabled);
        into.Sort(CompareDrawOrder);
    }

    /// <summary>Negative when <paramref name="a"/> draws below <paramref name="b"/>.</summary>
    public static int CompareDrawOrder(Canvas a, Canvas b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        Canvas sa = a.SortingSource, sb = b.SortingSource;
        var order = sa.SortingLayerIndex.CompareTo(sb.SortingLayerIndex);
        if (order == 0)
        {
            order = sa._sortingOrder.CompareTo(sb._sortingOrder);
        }
        if (order == 0)
        {
            // On a tie canvases keep their trees together (by the oldest root canvas), a nested
            // canvas above its ancestors, then the older first: a total order, as sorting needs.
            var (rootA, depthA) = a.RootAndDepth();
            var (rootB, depthB) = b.RootAndDepth();
            order = rootA._sequence.CompareTo(rootB._sequence);
            if (order == 0)
            {
                order = depthA.CompareTo(depthB);
            }
            if (order == 0)
            {
                order = a._sequence.CompareTo(b._sequence);
            }
        }
        return order;
    }

    private (Canvas Root, int Depth) RootAndDepth()
    {
        var root = this;
        var depth = 0;
        while (root.ParentCanvas is { } parent)
        {
            root = parent;
            depth++;
        }
        return (root, depth);
    }

    protected override void OnEnabled()
    {
        _sequence = Interlocked.Increment(ref s_counter);
        s_enabled.Add(this);
        ChangeStamps.TreeChanged ??= s_markTree;
        _treeChanged = true;
        MarkTreeChanged(Transform.Parent);
        ChangeStamps.StructureChanged();
        RegisterFrameSteps();
    }

    protected override void OnDisabled()
    {
        s_enabled.Remove(this);
        MarkTreeChanged(Transform.Parent);
        ChangeStamps.StructureChanged();
    }
}
