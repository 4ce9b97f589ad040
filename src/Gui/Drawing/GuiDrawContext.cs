using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

/// <summary>
/// Draws in the space of the object being drawn: keeps the stack of object matrices (into screen
/// pixels), the multiplied alpha and the clip rectangles, and turns local shapes into renderer calls.
/// </summary>
public sealed partial class GuiDrawContext
{
    private readonly Stack<(Matrix3x2 Matrix, float Alpha)> _stack = new();
    private readonly Vertex2D[] _quad = new Vertex2D[4];
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private Vertex2D[] _scratch = new Vertex2D[64];

    public GuiDrawContext(IRenderer renderer, IFont? font)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Font = font;
    }

    private readonly IRenderer _renderer;

    /// <summary>
    /// The renderer, for objects that draw with it themselves; asking for it sends the draws
    /// collected so far first, so they stay below what is drawn next.
    /// </summary>
    public IRenderer Renderer
    {
        get
        {
            Flush();
            return _renderer;
        }
    }

    /// <summary>The font text is drawn with; null is the backend's default font.</summary>
    public IFont? Font { get; }

    /// <summary>The current object's space into screen pixels.</summary>
    public Matrix3x2 Transform { get; private set; } = Matrix3x2.Identity;

    /// <summary>The alpha of the current object multiplied by its ancestors'.</summary>
    public float Alpha { get; private set; } = 1f;

    internal void Push(Matrix3x2 local, float alpha)
    {
        _stack.Push((Transform, Alpha));
        Transform = local * Transform;
        Alpha *= alpha;
    }

    internal void Pop() => (Transform, Alpha) = _stack.Pop();

    /// <summary>Replaces the transform and alpha (for drawing into an off-screen picture) until <see cref="Pop"/>.</summary>
    internal void PushAbsolute(Matrix3x2 transform, float alpha)
    {
        _stack.Push((Transform, Alpha));
        Transform = transform;
        Alpha = alpha;
    }

    /// <summary>Renderer calls made through this context since the count was last reset.</summary>
    public int DrawCalls { get; set; }

    /// <summary>True while drawing goes into an off-screen picture.</summary>
    internal bool Offscreen { get; set; }

    /// <summary>The renderer without sending the collected draws first.</summary>
    internal IRenderer RawRenderer => _renderer;

    /// <summary>The colour filter in force (nested filters combined), or null.</summary>
    internal GuiColorFilter? ColorFilter { get; set; }

    // Combined filters by nesting depth, kept so nesting allocates nothing after the first frame.
    private readonly List<GuiColorFilter> _combinedFilters = [];
    private int _filterDepth;

    /// <summary>
    /// Makes <paramref name="inner"/> applied first and the filter in force after it the filter in
    /// force, until <see cref="PopColorFilter"/> puts the previous one back.
    /// </summary>
    internal GuiColorFilter PushColorFilter(GuiColorFilter inner)
    {
        if (_filterDepth == _combinedFilters.Count)
        {
            _combinedFilters.Add(new GuiColorFilter());
        }
        var combined = _combinedFilters[_filterDepth++];
        combined.SetProduct(inner, ColorFilter);
        ColorFilter = combined;
        return combined;
    }

    internal void PopColorFilter(GuiColorFilter? previous)
    {
        _filterDepth--;
        ColorFilter = previous;
    }

    /// <summary>
    /// Clips to a local rectangle until <see cref="PopClip"/>: an upright one through the
    /// renderer's scissor, a rotated one also by cutting shapes to its outline (text is cut to its
    /// bounds only).
    /// </summary>
    public void PushClip(RectF local) => PushClip(local, Transform);

    public void PopClip()
    {
        Flush();
        PopPolygon();
        _renderer.PopScissor();
    }

    /// <summary>Fills a local rectangle (rotated with the object).</summary>
    public void FillRect(RectF local, Color color) => DrawQuad(null, new RectF(0f, 0f, 1f, 1f), local, color);

    /// <summary>Draws the <paramref name="uv"/> part (0..1) of a texture into a local rectangle, tinted and faded by the current alpha.</summary>
    public void DrawQuad(ITexture? texture, RectF uv, RectF local, Color color)
    {
        var c = color.WithAlpha(color.A * Alpha);
        if (c.A <= 0f)
        {
            return;
        }
        _quad[0] = new Vertex2D(Vector2.Transform(new Vector2(local.X, local.Y), Transform), new Vector2(uv.X, uv.Y), c);
        _quad[1] = new Vertex2D(Vector2.Transform(new Vector2(local.XMax, local.Y), Transform), new Vector2(uv.XMax, uv.Y), c);
        _quad[2] = new Vertex2D(Vector2.Transform(new Vector2(local.XMax, local.YMax), Transform), new Vector2(uv.XMax, uv.YMax), c);
        _quad[3] = new Vertex2D(Vector2.Transform(new Vector2(local.X, local.YMax), Transform), new Vector2(uv.X, uv.YMax), c);
        if (ClipsShapes)
        {
            DrawClipped(texture, _quad, QuadIndices);
            return;
        }
        if (Batching)
        {
            QueueTriangles(texture, _quad, QuadIndices);
            return;
        }
        DrawCalls++;
        _renderer.DrawTriangles(texture, _quad, QuadIndices);
    }

    /// <summary>Draws triangles given in local space; their colours are faded by the current alpha.</summary>
    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> localVertices, ReadOnlySpan<int> indices)
    {
        if (_scratch.Length < localVertices.Length)
        {
            _scratch = new Vertex2D[Math.Max(localVertices.Length, _scratch.Length * 2)];
        }
        for (var i = 0; i < localVertices.Length; i++)
        {
            var v = localVertices[i];
            _scratch[i] = new Vertex2D(Vector2.Transform(v.Position, Transform), v.TexCoord, v.Color.WithAlpha(v.Color.A * Alpha));
        }
        if (ClipsShapes)
        {
            DrawClipped(texture, _scratch.AsSpan(0, localVertices.Length), indices);
            return;
        }
        if (Batching)
        {
            QueueTriangles(texture, _scratch.AsSpan(0, localVertices.Length), indices);
            return;
        }
        DrawCalls++;
        _renderer.DrawTriangles(texture, _scratch.AsSpan(0, localVertices.Length), indices);
    }

    /// <summary>Draws text with its top-left at a local point; size follows the object's vertical scale (rotation is not applied to text).</summary>
    public void DrawText(string text, Vector2 local, float size, Color color, IFont? font = null)
    {
        var c = color.WithAlpha(color.A * Alpha);
        if (c.A <= 0f || text.Length == 0)
        {
            return;
        }
        DrawText(text, local, size, color, font, 0f);
    }

    /// <summary>
    /// Draws text with its top-left at a local point, slanted by <paramref name="slant"/> (x shift
    /// per unit of height, for italics). Rotated, unevenly scaled or slanted text goes through the
    /// renderer's transformed text when it has one; otherwise it is drawn upright at its place.
    /// </summary>
    public void DrawText(string text, Vector2 local, float size, Color color, IFont? font, float slant) => DrawText(text, local, size, color, font, slant, 0f);

    /// <summary>As <see cref="DrawText(string, Vector2, float, Color, IFont?, float)"/>, with the text's width in local units when known (0: measured when needed).</summary>
    public void DrawText(string text, Vector2 local, float size, Color color, IFont? font, float slant, float width)
    {
        var c = color.WithAlpha(color.A * Alpha);
        if (c.A <= 0f || text.Length == 0)
        {
            return;
        }
        var t = Transform;
        var upright = slant == 0f && t.M12 == 0f && t.M21 == 0f && t.M11 == t.M22 && t.M11 > 0f;
        if (!upright && _renderer is ITransformedTextRenderer transformed)
        {
            var m = new Matrix3x2(1f, 0f, -slant, 1f, local.X + (slant * size), local.Y) * t;
            if (Batching)
            {
                var w = width > 0f ? width : _renderer.MeasureText(font ?? Font, text, size).X;
                QueueText(font ?? Font, text, default, size, c, TransformBounds(new RectF(0f, 0f, w + (slant * size), size * 1.3f), m), true, m);
                return;
            }
            DrawCalls++;
            transformed.DrawText(font ?? Font, text, m, size, c);
            return;
        }
        var at = Vector2.Transform(local, t);
        var screenSize = size * ScaleY;
        if (Batching)
        {
            var w = width > 0f ? width * ScaleY : _renderer.MeasureText(font ?? Font, text, screenSize).X;
            QueueText(font ?? Font, text, at, screenSize, c, new RectF(at.X, at.Y, w, screenSize * 1.3f), false, default);
            return;
        }
        DrawCalls++;
        _renderer.DrawText(font ?? Font, text, at, screenSize, c);
    }

    /// <summary>The size of text in local units.</summary>
    public Vector2 MeasureText(string text, float size, IFont? font = null) => _renderer.MeasureText(font ?? Font, text, size);

    /// <summary>The font of a package font item, loaded by the renderer on first use; null when the item has no data.</summary>
    public IFont? LoadFont(Packages.GuiPackageItem item)
    {
        if (item.LoadedFont is null && item.FontData is { } data)
        {
            item.LoadedFont = _renderer.LoadFont(data, 48);
        }
        return item.LoadedFont;
    }

    internal static RectF TransformBounds(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The vertical scale of the current transform (length of its y axis).</summary>
    public float ScaleY => new Vector2(Transform.M21, Transform.M22).Length();

    /// <summary>The screen bounds of a local rectangle.</summary>
    public RectF Bounds(RectF local)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), Transform);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), Transform);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), Transform);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), Transform);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
