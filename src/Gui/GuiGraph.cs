using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.UI;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// Draws a rectangle or an ellipse (fill and outline) over its size, or carries a scene object as
/// native content: the root keeps that object placed where the graph is, and the graph draws it
/// with the stage camera at its own place in the tree's drawing order (objects drawn later cover
/// it) and takes the pointer where the content's canvases have a hit widget.
/// </summary>
public sealed class GuiGraph : GuiObject
{
    // Segments follow the ellipse's size on screen: about one per 6 pixels of its outline, so small
    // ellipses cost few triangles (the software rasteriser pays per triangle) and large ones stay round.
    private const int MinEllipseSegments = 12, MaxEllipseSegments = 64;
    private const float PixelsPerSegment = 6f;

    public GuiShape Shape { get; private set; }

    public int LineSize { get; private set; }

    public Color LineColor { get; private set; }

    public Color FillColor { get; private set; }

    /// <summary>The wrapped scene object, or null.</summary>
    public SceneObject? NativeObject => NativeContent?.SceneObject;

    /// <summary>The display object of the wrapped scene object, or null.</summary>
    public GuiSceneContent? NativeContent { get; private set; }

    /// <summary>Draws a rectangle of the graph's size; refuses a negative line size.</summary>
    public void DrawRect(int lineSize, Color lineColor, Color fillColor) => SetShape(GuiShape.Rect, lineSize, lineColor, fillColor);

    /// <summary>Draws an ellipse filling the graph's size.</summary>
    public void DrawEllipse(int lineSize, Color lineColor, Color fillColor) => SetShape(GuiShape.Ellipse, lineSize, lineColor, fillColor);

    public void Clear() => Shape = GuiShape.None;

    /// <summary>Wraps a scene object as the graph's content (null removes it); the object is moved to the Gui layer.</summary>
    public void SetNativeObject(SceneObject? sceneObject)
    {
        if (sceneObject is { IsDestroyed: true })
        {
            throw new ArgumentException($"{this}: the scene object '{sceneObject.Name}' is destroyed.", nameof(sceneObject));
        }
        NativeContent = sceneObject is null ? null : new GuiSceneContent(this, sceneObject);
        if (NativeContent is not null)
        {
            SetLayer(sceneObject!.Transform, GuiRoot.SceneLayer);
            GuiRoot.RegisterNativeContent(NativeContent);
        }
    }

    protected internal override Color GetColor() => FillColor;

    protected internal override void SetColor(Color color) => FillColor = color;

    public override void Dispose()
    {
        if (!IsDisposed && NativeObject is { IsDestroyed: false } native)
        {
            SceneObject.Destroy(native);
        }
        NativeContent = null;
        base.Dispose();
    }

    /// <summary>True when this graph's place in the tree is hit at a screen point because its scene content takes the pointer there.</summary>
    internal bool ContentTakesPointer(Vector2 local) =>
        NativeContent is { IsAlive: true } content
        && CanvasPointer.TakesPointerUnder(content.SceneObject.Transform, Vector2.Transform(local, GlobalMatrix));

    protected internal override GuiObject? HitTest(Vector2 local) =>
        ContentTakesPointer(local) ? this : base.HitTest(local);

    protected internal override void OnDraw(GuiDrawContext context)
    {
        DrawShape(context);
        if (NativeContent is { IsAlive: true } content && content.SceneObject.ActiveInHierarchy)
        {
            // What the tree drew so far goes out first, so the content lies above it and below what follows.
            context.Flush();
            GuiRoot.Instance?.StageCamera.Render(content.SceneObject.Transform);
        }
    }

    private void DrawShape(GuiDrawContext context)
    {
        switch (Shape)
        {
            case GuiShape.Rect:
                DrawRectShape(context);
                break;
            case GuiShape.Ellipse:
                DrawEllipseShape(context);
                break;
        }
    }

    private void SetShape(GuiShape shape, int lineSize, Color lineColor, Color fillColor)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lineSize);
        Shape = shape;
        LineSize = lineSize;
        LineColor = lineColor;
        FillColor = fillColor;
    }

    private void DrawRectShape(GuiDrawContext context)
    {
        float w = Width, h = Height, l = Math.Min(LineSize, Math.Min(w, h) / 2f);
        if (l > 0f)
        {
            context.FillRect(new RectF(l, l, w - (2 * l), h - (2 * l)), FillColor);
            context.FillRect(new RectF(0, 0, w, l), LineColor);
            context.FillRect(new RectF(0, h - l, w, l), LineColor);
            context.FillRect(new RectF(0, l, l, h - (2 * l)), LineColor);
            context.FillRect(new RectF(w - l, l, l, h - (2 * l)), LineColor);
        }
        else
        {
            context.FillRect(new RectF(0, 0, w, h), FillColor);
        }
    }

    private void DrawEllipseShape(GuiDrawContext context)
    {
        if (context.TryDrawEllipse(new RectF(0f, 0f, Width, Height), FillColor, LineColor, LineSize))
        {
            return;
        }
        var centre = new Vector2(Width / 2f, Height / 2f);
        var segments = SegmentsOnScreen(context.Transform, centre);
        Span<Vertex2D> vertices = stackalloc Vertex2D[MaxEllipseSegments + 1];
        Span<int> indices = stackalloc int[MaxEllipseSegments * 3];
        Fan(context, centre, centre, FillColor, segments, vertices[..(segments + 1)], indices[..(segments * 3)]);
        if (LineSize > 0)
        {
            // The outline is the ring between the outer ellipse and one shrunk by the line size.
            Span<Vertex2D> ring = stackalloc Vertex2D[MaxEllipseSegments * 2];
            Span<int> ringIndices = stackalloc int[MaxEllipseSegments * 6];
            var inner = centre - new Vector2(LineSize, LineSize);
            for (var i = 0; i < segments; i++)
            {
                var angle = i * (MathF.Tau / segments);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                ring[i * 2] = new Vertex2D(centre + (dir * centre), Vector2.Zero, LineColor);
                ring[(i * 2) + 1] = new Vertex2D(centre + (dir * Vector2.Max(inner, Vector2.Zero)), Vector2.Zero, LineColor);
                var next = ((i + 1) % segments) * 2;
                ringIndices[i * 6] = i * 2;
                ringIndices[(i * 6) + 1] = next;
                ringIndices[(i * 6) + 2] = (i * 2) + 1;
                ringIndices[(i * 6) + 3] = (i * 2) + 1;
                ringIndices[(i * 6) + 4] = next;
                ringIndices[(i * 6) + 5] = next + 1;
            }
            context.DrawTriangles(null, ring[..(segments * 2)], ringIndices[..(segments * 6)]);
        }
    }

    internal static int SegmentsOnScreen(Matrix3x2 transform, Vector2 radius)
    {
        var scaleX = new Vector2(transform.M11, transform.M12).Length();
        var scaleY = new Vector2(transform.M21, transform.M22).Length();
        float a = radius.X * scaleX, b = radius.Y * scaleY;
        // Ramanujan's approximation of the ellipse's perimeter.
        var perimeter = MathF.PI * ((3 * (a + b)) - MathF.Sqrt(((3 * a) + b) * (a + (3 * b))));
        return float.IsFinite(perimeter)
            ? Math.Clamp((int)MathF.Ceiling(perimeter / PixelsPerSegment), MinEllipseSegments, MaxEllipseSegments)
            : MinEllipseSegments;
    }

    private static void Fan(GuiDrawContext context, Vector2 centre, Vector2 radius, Color color, int segments, Span<Vertex2D> vertices, Span<int> indices)
    {
        vertices[0] = new Vertex2D(centre, Vector2.Zero, color);
        for (var i = 0; i < segments; i++)
        {
            var angle = i * (MathF.Tau / segments);
            vertices[i + 1] = new Vertex2D(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius), Vector2.Zero, color);
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = i + 1;
            indices[(i * 3) + 2] = ((i + 1) % segments) + 1;
        }
        context.DrawTriangles(null, vertices, indices);
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.GetChild(i), layer);
        }
    }
}
