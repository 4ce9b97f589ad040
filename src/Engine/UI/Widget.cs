using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Base of the visible parts of a canvas: something drawn over the object's rectangle in a colour.
/// A widget's quads form a <see cref="Rendering.Mesh"/> that the <see cref="IMeshEffect"/>
/// components of its object change before it is drawn. The mesh is built again only after
/// <see cref="MarkDirty"/> (every setting does it); its canvas then rebuilds its draw list.
/// </summary>
public abstract class Widget : Behaviour
{
    private static readonly WidgetGeometry s_geometry = new();

    [TemplateField] private Color _color = Color.White;
    [TemplateField] private bool _raycastTarget = true;
    [TemplateField] private Material? _material;
    private readonly Mesh _mesh = new();
    private MeshSection[] _sections = [];
    private bool _meshDirty = true;
    private RectF _builtRect;
    private RectTransform? _rect;
    private int[] _shapeIndices = [];

    /// <summary>The colour the widget's vertices are multiplied by.</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Whether pointer hit testing considers this widget.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>
    /// The material; its dissolve property applies as it changes, its colour tints the widget from
    /// the next build (<see cref="MarkDirty"/> after changing it). Null: the default.
    /// </summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkDirty();
        }
    }

    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } rect ? rect : _rect = SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The mesh as drawn: local units of the rectangle's plane, after the mesh effects.</summary>
    public Mesh Mesh
    {
        get
        {
            EnsureMesh(EngineRuntime.Current?.Backend.Renderer, PixelScale);
            return _mesh;
        }
    }

    /// <summary>The canvas that draws this widget: the nearest on the object or an ancestor.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    internal long ChangeStamp { get; private set; }

    internal ReadOnlySpan<MeshSection> Sections => _sections;

    // The mesh of the last build, without building.
    internal Mesh BuiltMesh => _mesh;

    /// <summary>
    /// True when the screen point <paramref name="pixel"/> (y down) lies in this widget's rectangle
    /// and inside every enabled <see cref="ClipArea"/> above it in its canvas; false outside a canvas.
    /// </summary>
    public bool ContainsScreenPoint(System.Numerics.Vector2 pixel)
    {
        if (Canvas is not { } canvas || !canvas.ScreenPointToLocal(pixel, Transform, out var local) || !RectTransform.Rect.Contains(local))
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so.GetComponent<ClipArea>() is { Enabled: true } && so.GetComponent<RectTransform>() is { } clip
                && (!canvas.ScreenPointToLocal(pixel, t, out var inClip) || !clip.Rect.Contains(inClip)))
            {
                return false;
            }
            if (ReferenceEquals(so.GetComponent<Canvas>(), canvas))
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void MarkDirty()
    {
        _meshDirty = true;
        ChangeStamp = ChangeStamps.Next();
    }

    /// <summary>Adds the widget's quads for its rectangle <paramref name="rect"/> (local, y up) to <paramref name="geometry"/>.</summary>
    internal abstract void Fill(WidgetGeometry geometry, RectF rect, IRenderer? renderer);

    /// <summary>Screen pixels per local unit the mesh was last built for (text is rasterised at its size on screen).</summary>
    internal float PixelScale { get; private set; } = 1f;

    /// <summary>True for widgets whose mesh depends on <see cref="PixelScale"/>.</summary>
    private protected virtual bool DependsOnPixelScale => false;

    // Rebuilt when a setting or the rectangle changed (or, for text, the scale on screen by more
    // than a tenth); true when it was.
    internal bool EnsureMesh(IRenderer? renderer, float pixelScale)
    {
        var rect = RectTransform.Rect;
        var rescaled = DependsOnPixelScale && pixelScale > 0f && MathF.Abs(pixelScale - PixelScale) > PixelScale * 0.1f;
        if (!_meshDirty && rect == _builtRect && !rescaled)
        {
            return false;
        }
        _meshDirty = false;
        _builtRect = rect;
        if (pixelScale > 0f)
        {
            PixelScale = pixelScale;
        }
        ShapeKept = false;
        var previousSections = _sections;
        var previousVertexCount = _mesh.Vertices.Length;
        // A widget whose mesh fails draws nothing until it changes again.
        _sections = [];
        var g = s_geometry;
        g.Clear();
        Fill(g, rect, renderer);
        _mesh.Vertices = Resized(_mesh.Vertices, g.Vertices);
        _mesh.Uvs = Resized(_mesh.Uvs, g.Uvs);
        _mesh.Colors = Resized(_mesh.Colors, g.Colors);
        _mesh.Indices = Resized(_mesh.Indices, g.Indices);
        var indexCount = _mesh.Indices.Length;
        if (SceneObject.GetComponent<IMeshEffect>() is not null)
        {
            foreach (var effect in SceneObject.GetComponents<IMeshEffect>())
            {
                effect.ModifyMesh(_mesh);
            }
            CheckEffectMesh();
        }
        if (g.Sections.Count > 0 && g.Sections[^1].IndexCount == 0)
        {
            g.Sections.RemoveAt(g.Sections.Count - 1);
        }
        // An effect that added or removed triangles draws them all with the first picture.
        if (_mesh.Indices.Length != indexCount && g.Sections.Count > 0)
        {
            var first = g.Sections[0] with { FirstIndex = 0, IndexCount = _mesh.Indices.Length };
            g.Sections.Clear();
            g.Sections.Add(first);
        }
        var sameIndices = KeepIndices();
        ShapeKept = sameIndices && previousVertexCount == _mesh.Vertices.Length && SameSections(previousSections, g.Sections);
        _sections = previousSections.Length == g.Sections.Count ? previousSections : new MeshSection[g.Sections.Count];
        g.Sections.CopyTo(_sections);
        ChangeStamp = ChangeStamps.Next();
        return true;
    }

    /// <summary>True when the last build kept the vertex count, the triangles and the pictures: only vertex values changed.</summary>
    internal bool ShapeKept { get; private set; }

    private static bool SameSections(MeshSection[] previous, List<MeshSection> current)
    {
        if (previous.Length != current.Count)
        {
            return false;
        }
        for (var i = 0; i < previous.Length; i++)
        {
            if (previous[i] != current[i])
            {
                return false;
            }
        }
        return true;
    }

    // Compares the triangles with those of the last build and keeps a copy of them.
    private bool KeepIndices()
    {
        var indices = _mesh.Indices;
        var same = indices.AsSpan().SequenceEqual(_shapeIndices);
        if (!same)
        {
            if (_shapeIndices.Length != indices.Length)
            {
                _shapeIndices = new int[indices.Length];
            }
            indices.CopyTo(_shapeIndices, 0);
        }
        return same;
    }

    private void CheckEffectMesh()
    {
        var m = _mesh;
        if (m.Uvs.Length != m.Vertices.Length || m.Colors.Length is not 0 && m.Colors.Length != m.Vertices.Length || m.Indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"{this}: a mesh effect left {m.Vertices.Length} vertices, {m.Uvs.Length} uvs, {m.Colors.Length} colours and {m.Indices.Length} indices.");
        }
        foreach (var index in m.Indices)
        {
            if ((uint)index >= (uint)m.Vertices.Length)
            {
                throw new InvalidOperationException($"{this}: a mesh effect left index {index} outside its {m.Vertices.Length} vertices.");
            }
        }
    }

    /// <summary>Sets a field and marks the mesh dirty when the value changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    protected override void OnEnabled()
    {
        MarkDirty();
        ChangeStamps.StructureChanged(Transform);
    }

    protected override void OnDisabled() => ChangeStamps.StructureChanged(Transform);

    private static T[] Resized<T>(T[] current, List<T> source)
    {
        var target = current.Length == source.Count ? current : new T[source.Count];
        source.CopyTo(target);
        return target;
    }
}
