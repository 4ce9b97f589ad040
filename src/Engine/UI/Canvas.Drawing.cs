using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

public sealed partial class Canvas
{
    private static readonly List<Canvas> s_sorted = [];
    private static readonly Comparison<Canvas> s_compare = CompareDrawOrder;
    private static EngineRuntime? s_registeredWith;
    private static readonly Action<Transform> s_markTree = MarkTreeChanged;

    [TemplateField] private Vector2 _designSize;
    private List<CanvasNode> _nodes = [];
    private List<CanvasNode> _collected = [];
    private readonly List<int> _clipEnds = [];
    private readonly List<int> _firstVertices = [];
    private readonly List<int> _clipCommands = [];
    private readonly CanvasDrawList _drawList = new();
    private bool _treeChanged = true;
    private long _builtStamp;
    private Canvas? _builtRoot;
    private int _builtRootRebuilds = -1;
    private int _builtRootMoves = -1;
    private int _moves;
    private Matrix3x2 _mappedWith;
    private float _builtScale = 1f;
    private bool _mapped;

    /// <summary>
    /// For the screen modes: the size the canvas is laid out at, fitted into the screen (or the
    /// camera's target) and centred, as the Gui stage does with its design size. Zero (the
    /// default): one canvas unit per pixel, the canvas as large as the screen. Refuses negative sizes.
    /// </summary>
    public Vector2 DesignSize
    {
        get => _designSize;
        set => _designSize = value.X >= 0f && value.Y >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a design size cannot be negative, got {value}.");
    }

    /// <summary>The outermost canvas of this one's tree (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.ParentCanvas is { } parent)
            {
                canvas = parent;
            }
            return canvas;
        }
    }

    /// <summary>Screen pixels per canvas unit in the screen modes (1 in the world mode).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Screen pixels of the design area's top-left corner in the screen modes.</summary>
    public Vector2 ScreenOffset { get; private set; }

    /// <summary>How often the layout and draw list were built (a steady canvas builds once).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>How often only the vertices of changed widgets were rewritten in the draw list (their triangles stayed).</summary>
    public int RepaintCount { get; private set; }

    /// <summary>
    /// The point under <paramref name="pixel"/> (screen pixels, y down) in the local space of
    /// <paramref name="target"/>, an object of this canvas; false when the view runs along its plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 pixel, Transform target, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = RootCanvas;
        if (root.DrawsWithCamera)
        {
            var rect = target.SceneObject.GetOrAddComponent<RectTransform>();
            return rect.ScreenPointToLocalPoint(pixel, root.OwnDrawingCamera, out local);
        }
        root.UpdateScreenMapping();
        if (!Matrix3x2.Invert(root.ScreenMatrix(), out var toRoot))
        {
            local = default;
            return false;
        }
        var rootLocal = Vector2.Transform(pixel, toRoot);
        var toTarget = root.Transform.LocalToWorld * target.WorldToLocal;
        var p = Vector3.Transform(new Vector3(rootLocal, 0f), toTarget);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Brings layouts, meshes and the draw list up to date; true when anything was rebuilt. Runs every frame before drawing.</summary>
    public bool Refresh()
    {
        var root = RootCanvas;
        if (ReferenceEquals(root, this) && _renderMode != CanvasRenderMode.WorldSpace)
        {
            UpdateScreenMapping();
            if (_renderMode == CanvasRenderMode.ScreenSpaceCamera && _worldCamera is { IsDestroyed: false } camera)
            {
                FollowCamera(camera);
            }
        }
        if (!NeedsRebuild(root, out var repaintOnly, out var moved))
        {
            return false;
        }
        var renderer = EngineRuntime.Current?.Backend.Renderer;
        if (!repaintOnly || !TryRepaint(root, renderer, moved))
        {
            Rebuild(root, renderer);
        }
        return true;
    }

    // The object's tree changed: only the canvas whose tree holds it walks its tree again.
    private static void MarkTreeChanged(Transform? at)
    {
        if (s_enabled.Count == 0)
        {
            return;
        }
        for (var t = at; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                canvas._treeChanged = true;
                return;
            }
        }
    }

    internal CanvasDrawList DrawList => _drawList;

    // True when anything drawn changed; repaint alone when only widgets changed, objects moved or
    // rectangles outside groups were resized, and so only vertex values might have (the triangles of changed widgets are checked once
    // rebuilt); moved when a transform moved, or the root canvas moved this one's tree.
    private bool NeedsRebuild(Canvas root, out bool repaintOnly, out bool moved)
    {
        repaintOnly = false;
        moved = false;
        // Something in this tree was activated, moved or added: only a different tree needs a rebuild.
        if (_treeChanged)
        {
            _treeChanged = false;
            if (CollectNodes())
            {
                return true;
            }
        }
        if (!ReferenceEquals(root, _builtRoot) || (!ReferenceEquals(root, this) && root.RebuildCount != _builtRootRebuilds))
        {
            return true;
        }
        // Text is rasterised for its size on screen: a much changed scale builds it again.
        if (MathF.Abs(root.PixelsPerUnit() - _builtScale) > _builtScale * 0.1f)
        {
            return true;
        }
        var built = _builtStamp;
        moved = !ReferenceEquals(root, this) && root._moves != _builtRootMoves;
        var widgets = false;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Layout is { } l && l.ChangeStamp > built)
            {
                return true;
            }
            if (node.Rect is { } r && r.ChangeStamp > built)
            {
                // A group places and sizes its children from its rectangle and theirs: it lays out again.
                if (node.Layout is not null || (i > 0 && node.Transform.Parent?.SceneObject.GetComponent<ChildLayout>() is { Enabled: true }))
                {
                    return true;
                }
                // Its mesh is built again; kept triangles are rewritten in place.
                widgets = true;
            }
            // A root canvas's own transform only moves the picture; that is mapped every frame.
            moved |= (i > 0 || !ReferenceEquals(root, this)) && node.Transform.ChangeStamp > built;
            widgets |= node.Widget is { } w && w.ChangeStamp > built;
        }
        repaintOnly = widgets || moved;
        return repaintOnly;
    }

    // Rewrites in place the vertices of the widgets that changed, were resized or moved (with
    // everything below a moved object) and the clips that moved or were resized; false (some written already) when a changed
    // widget changed its triangles or pictures, which needs a rebuild.
    private bool TryRepaint(Canvas root, IRenderer? renderer, bool moved)
    {
        var built = _builtStamp;
        var toRoot = root.Transform.WorldToLocal;
        // Nodes before this index lie below a moved object; all of them when the root moved this tree.
        var movedUntil = moved && !ReferenceEquals(root, this) && root._moves != _builtRootMoves ? _nodes.Count : 0;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (moved && (i > 0 || !ReferenceEquals(root, this)) && node.Transform.ChangeStamp > built)
            {
                movedUntil = Math.Max(movedUntil, node.SubtreeEnd);
            }
            var nodeMoved = i < movedUntil;
            var resized = node.Rect is { } rect && rect.ChangeStamp > built;
            if ((nodeMoved || resized) && _clipCommands[i] >= 0)
            {
                _drawList.SetClip(_clipCommands[i], BoundsIn(node.Rect!, toRoot));
            }
            if (node.Widget is not { } widget)
            {
                continue;
            }
            // A widget's stamp is newer when it changed or its mesh was built since the list was.
            var changed = widget.ChangeStamp > built;
            if (!changed && !resized && (!nodeMoved || _firstVertices[i] < 0))
            {
                continue;
            }
            var toCanvas = widget.Transform.LocalToWorld * toRoot;
            // A resized widget, or text moved to a much different scale on screen, is built again.
            var rebuilt = BuildMesh(widget, renderer, _builtScale * ScaleOf(toCanvas));
            changed |= rebuilt;
            if (_firstVertices[i] < 0)
            {
                // It drew nothing: after a change it may draw now.
                if (changed)
                {
                    return false;
                }
                continue;
            }
            if (changed && !widget.ShapeKept)
            {
                return false;
            }
            if (changed)
            {
                _drawList.Repaint(widget, _firstVertices[i], toCanvas, Color.White);
            }
            else
            {
                _drawList.Move(widget, _firstVertices[i], toCanvas);
            }
        }
        _mapped = false;
        _builtStamp = ChangeStamps.Next();
        _builtRootMoves = root._moves;
        if (movedUntil > 0)
        {
            _moves++;
        }
        RepaintCount++;
        return true;
    }

    // True when the mesh was built again.
    private static bool BuildMesh(Widget widget, IRenderer? renderer, float pixelScale)
    {
        try
        {
            return widget.EnsureMesh(renderer, pixelScale);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Logged once per change of the widget; the rest of the canvas still draws.
            EngineLog.Error($"{widget}: its mesh could not be built, so it is not drawn: {e.Message}");
            return true;
        }
    }

    // True when the tree differs from the one last drawn.
    private bool CollectNodes()
    {
        _collected.Clear();
        Collect(Transform);
        var same = _collected.Count == _nodes.Count;
        for (var i = 0; same && i < _nodes.Count; i++)
        {
            same = _nodes[i].Equals(_collected[i]);
        }
        (_nodes, _collected) = (_collected, _nodes);
        return !same;
    }

    private void Collect(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || (!ReferenceEquals(t, Transform) && so.GetComponent<Canvas>() is { Enabled: true }))
        {
            return;
        }
        var index = _collected.Count;
        _collected.Add(default);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
        _collected[index] = new CanvasNode(t, so.GetComponent<RectTransform>(), EnabledOrNull(so.GetComponent<Widget>()),
            EnabledOrNull(so.GetComponent<ChildLayout>()), EnabledOrNull(so.GetComponent<ClipArea>()), _collected.Count);
    }

    private static T? EnabledOrNull<T>(T? behaviour) where T : Behaviour => behaviour is { Enabled: true } ? behaviour : null;

    private void Rebuild(Canvas root, IRenderer? renderer)
    {
        _builtScale = root.PixelsPerUnit();
        // Groups first, outer before inner, so inner groups see the sizes the outer ones gave.
        foreach (var node in _nodes)
        {
            node.Layout?.Apply();
        }
        _drawList.Clear();
        _clipEnds.Clear();
        _firstVertices.Clear();
        _clipCommands.Clear();
        var toRoot = root.Transform.WorldToLocal;
        for (var i = 0; i < _nodes.Count; i++)
        {
            while (_clipEnds.Count > 0 && _clipEnds[^1] <= i)
            {
                _clipEnds.RemoveAt(_clipEnds.Count - 1);
                _drawList.PopClip();
            }
            var node = _nodes[i];
            var clipCommand = -1;
            if (node.Clip is not null && node.Rect is { } clipRect)
            {
                clipCommand = _drawList.PushClip(BoundsIn(clipRect, toRoot));
                _clipEnds.Add(node.SubtreeEnd);
            }
            _clipCommands.Add(clipCommand);
            var first = -1;
            if (node.Widget is { } widget)
            {
                var toCanvas = widget.Transform.LocalToWorld * toRoot;
                BuildMesh(widget, renderer, _builtScale * ScaleOf(toCanvas));
                first = _drawList.Add(widget, toCanvas, Color.White);
            }
            _firstVertices.Add(first);
        }
        for (; _clipEnds.Count > 0; _clipEnds.RemoveAt(_clipEnds.Count - 1))
        {
            _drawList.PopClip();
        }
        _mapped = false;
        _builtRoot = root;
        _builtRootRebuilds = root.RebuildCount;
        _builtRootMoves = root._moves;
        _builtStamp = ChangeStamps.Next();
        RebuildCount++;
    }

    // Screen pixels per unit of the root canvas: its scale in the screen modes, the camera's
    // pixels per world unit times the canvas's own scale in the world mode.
    private float PixelsPerUnit()
    {
        if (_renderMode != CanvasRenderMode.WorldSpace)
        {
            return ScaleFactor;
        }
        if (OwnDrawingCamera is not { } camera)
        {
            return 1f;
        }
        var perWorldUnit = Vector2.Distance(camera.WorldToTargetPixel(Vector3.UnitX), camera.WorldToTargetPixel(Vector3.Zero));
        var scale = ScaleOf(Transform.LocalToWorld);
        return perWorldUnit * scale is > 0f and var s && float.IsFinite(s) ? s : 1f;
    }

    // The length of a matrix's x axis: how much it scales (uniform scales, as canvases use).
    private static float ScaleOf(Matrix4x4 m) => new Vector2(m.M11, m.M12).Length();

    private static RectF BoundsIn(RectTransform rect, Matrix4x4 toRoot)
    {
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorld * toRoot;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        return RectF.FromMinMax(min, max);
    }

    // The root canvas of a screen mode covers its target: the design size fitted in, or the pixels.
    private void UpdateScreenMapping()
    {
        var (width, height) = TargetPixels();
        if (width <= 0 || height <= 0)
        {
            return;
        }
        Vector2 size;
        if (_designSize.X > 0f && _designSize.Y > 0f)
        {
            ScaleFactor = MathF.Min(width / _designSize.X, height / _designSize.Y);
            size = _designSize;
        }
        else
        {
            ScaleFactor = 1f;
            size = new Vector2(width, height);
        }
        ScreenOffset = new Vector2((width - (size.X * ScaleFactor)) / 2f, (height - (size.Y * ScaleFactor)) / 2f);
        var rect = SceneObject.GetOrAddComponent<RectTransform>();
        if (rect.ParentRectTransform is null && rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
    }

    // Root-canvas local to the camera's pixels: its orthographic view of the canvas plane is affine.
    private static Matrix3x2 SeenBy(Camera camera, Matrix4x4 toWorld)
    {
        var origin = camera.WorldToTargetPixel(Vector3.Transform(Vector3.Zero, toWorld));
        var x = camera.WorldToTargetPixel(Vector3.Transform(Vector3.UnitX, toWorld)) - origin;
        var y = camera.WorldToTargetPixel(Vector3.Transform(Vector3.UnitY, toWorld)) - origin;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, origin.X, origin.Y);
    }

    // A camera canvas stands in the world in front of its camera, filling its view: moved and
    // scaled as the camera moves and zooms, so its widgets, and renderers among them, have the
    // world places the camera shows them at.
    private void FollowCamera(Camera camera)
    {
        var screen = ScreenMatrix();
        var pivot = camera.ScreenToWorldPoint(new Vector3(screen.M31, screen.M32, 0f));
        var perWorldUnit = Vector2.Distance(camera.WorldToTargetPixel(Vector3.UnitX), camera.WorldToTargetPixel(Vector3.Zero));
        if (!(perWorldUnit > 0f) || !float.IsFinite(perWorldUnit))
        {
            return;
        }
        var scale = ScaleFactor / perWorldUnit;
        var position = new Vector3(pivot.X, pivot.Y, camera.Transform.Position.Z - _planeDistance);
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }
        if (Transform.LocalScale != new Vector3(scale))
        {
            Transform.LocalScale = new Vector3(scale);
        }
    }

    private (int Width, int Height) TargetPixels() => _renderMode == CanvasRenderMode.ScreenSpaceCamera && _worldCamera is { } camera
        ? (camera.PixelWidth, camera.PixelHeight)
        : (Screen.Width, Screen.Height);

    // Root-canvas local (y up, from the pivot) to screen pixels (y down).
    private Matrix3x2 ScreenMatrix()
    {
        var rect = SceneObject.GetOrAddComponent<RectTransform>();
        var size = rect.Size;
        var pivot = rect.Pivot;
        var s = ScaleFactor;
        return new Matrix3x2(s, 0f, 0f, -s, ScreenOffset.X + (pivot.X * size.X * s), ScreenOffset.Y + ((size.Y - (pivot.Y * size.Y)) * s));
    }

    /// <summary>
    /// True when the canvas is drawn by a camera, after its renderers and into its target: world
    /// canvases, and camera canvases that have a <see cref="WorldCamera"/> (without one they are
    /// drawn like overlays).
    /// </summary>
    public bool DrawsWithCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == CanvasRenderMode.WorldSpace || (root._renderMode == CanvasRenderMode.ScreenSpaceCamera && root._worldCamera is not null);
        }
    }

    /// <summary>The camera that draws this canvas's tree (world mode, or camera mode with a camera); null for overlays.</summary>
    public Camera? DrawingCamera => RootCanvas.OwnDrawingCamera;

    private Camera? OwnDrawingCamera => _renderMode switch
    {
        CanvasRenderMode.WorldSpace => _worldCamera ?? Camera.Main,
        CanvasRenderMode.ScreenSpaceCamera => _worldCamera,
        _ => null,
    };

    private void Draw(IRenderer renderer)
    {
        var root = RootCanvas;
        if (root._renderMode == CanvasRenderMode.WorldSpace)
        {
            if (root.OwnDrawingCamera is { } camera)
            {
                _drawList.Draw(renderer, CanvasMapping.World(root.Transform.LocalToWorld, camera), remap: true);
            }
            return;
        }
        var matrix = root.DrawingCamera is { } eye ? SeenBy(eye, root.Transform.LocalToWorld) : root.ScreenMatrix();
        var remap = !_mapped || matrix != _mappedWith;
        _mapped = true;
        _mappedWith = matrix;
        _drawList.Draw(renderer, CanvasMapping.Screen(matrix), remap);
    }

    private static void RegisterFrameSteps()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null || ReferenceEquals(runtime, s_registeredWith))
        {
            return;
        }
        s_registeredWith = runtime;
        runtime.AddPhase(FramePhase.Render, RefreshAll, InterfaceDrawOrder.Refresh);
        runtime.AddPhase(FramePhase.Render, DrawBelowGuiStage, InterfaceDrawOrder.BelowGuiStage);
        runtime.AddPhase(FramePhase.Render, DrawAboveGuiStage, InterfaceDrawOrder.AboveGuiStage);
    }

    // Sorted into a reused list: refreshing may enable or disable canvases.
    private static List<Canvas> Sorted()
    {
        s_sorted.Clear();
        s_sorted.AddRange(s_enabled);
        s_sorted.Sort(s_compare);
        return s_sorted;
    }

    private static void RefreshAll()
    {
        var sorted = Sorted();
        // Root canvases first: nested ones are mapped through their root's fresh layout.
        foreach (var canvas in sorted)
        {
            if (canvas.IsRootCanvas)
            {
                canvas.Refresh();
            }
        }
        foreach (var canvas in sorted)
        {
            if (!canvas.IsRootCanvas)
            {
                canvas.Refresh();
            }
        }
    }

    private static void DrawBelowGuiStage() => DrawScreenCanvases(below: true);

    private static void DrawAboveGuiStage() => DrawScreenCanvases(below: false);

    private static void DrawScreenCanvases(bool below)
    {
        if (s_enabled.Count == 0 || EngineRuntime.Current?.Backend.Renderer is not { } renderer)
        {
            return;
        }
        foreach (var canvas in Sorted())
        {
            if (!canvas.DrawsWithCamera && InterfaceDrawOrder.IsBelowGuiStage(canvas) == below)
            {
                canvas.Draw(renderer);
            }
        }
    }

    /// <summary>Draws the canvases that <paramref name="camera"/> draws (after its renderers), in draw order.</summary>
    internal static void DrawCameraCanvases(Camera camera, IRenderer renderer, Transform? subtree)
    {
        if (s_enabled.Count == 0)
        {
            return;
        }
        foreach (var canvas in Sorted())
        {
            var root = canvas.RootCanvas;
            if (ReferenceEquals(root.OwnDrawingCamera, camera) && (camera.CullingMask & (1 << canvas.SceneObject.Layer)) != 0
                && (subtree is null || canvas.Transform.IsChildOf(subtree)))
            {
                canvas.Draw(renderer);
            }
        }
    }
}
