/*
 * Draws ellipses as four transformed corners plus an outline fraction, which the renderer shades
 * in a single call. TryDrawEllipse works out corners, colours and fraction, then either calls the
 * renderer at once or, while batching, stores them through QueueEllipse for EmitEllipse to send
 * later. On both paths a renderer that returns false gets the same ellipse as plain triangles from
 * DrawEllipseTriangles.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

public sealed partial class GuiDrawContext
{
    private const int FallbackEllipseSegments = 32;
    /// <summary>
    /// Every queued ellipse carries this one object as its Key, so the keys of two ellipses are
    /// equal by reference.
    /// </summary>
    private static readonly object s_ellipse = new();

    /// <summary>
    /// Draws the ellipse inscribed in a local rectangle, filled and outlined <paramref name="lineSize"/>
    /// local units wide, as one shaded quad when the renderer can; returns false (drawing nothing)
    /// when the caller must draw it as triangles: no such renderer, a rotated clip, a colour filter.
    /// </summary>
    public bool TryDrawEllipse(RectF local, Color fill, Color line, float lineSize)
    {
        if (_renderer is not IEllipseRenderer ellipses || ClipsShapes || ColorFilter is not null)
        {
            return false;
        }
        var f = fill.WithAlpha(fill.A * Alpha);
        // Without an outline the line colour equals the fill, so nothing at the edge can show
        // another colour.
        var l = lineSize > 0f ? line.WithAlpha(line.A * Alpha) : f;
        // The outline as a share of the half axes: width 100 and lineSize 5 give 0.1, so the fill
        // reaches 45 of the 50 units. A side of zero length gives 1 instead of dividing by zero.
        var fraction = lineSize > 0f
            ? new Vector2(local.Width > 0f ? 2f * lineSize / local.Width : 1f, local.Height > 0f ? 2f * lineSize / local.Height : 1f)
            : Vector2.Zero;
        // Corner order matters: p0 to p3 must run along local x and p0 to p1 along local y,
        // because DrawEllipseTriangles derives its axes from them. DrawQuad uses a different
        // order.
        var p0 = Vector2.Transform(new Vector2(local.X, local.Y), Transform);
        var p1 = Vector2.Transform(new Vector2(local.X, local.YMax), Transform);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), Transform);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.Y), Transform);
        if (Batching)
        {
            // Returns true before the renderer has seen the ellipse; a later refusal is handled in
            // EmitEllipse.
            QueueEllipse(p0, p1, p2, p3, f, l, fraction);
            return true;
        }
        DrawCalls++;
        if (!ellipses.DrawEllipse(p0, p1, p2, p3, f, l, fraction))
        {
            DrawEllipseTriangles(p0, p1, p2, p3, f, l, fraction);
        }
        return true;
    }

    private void QueueEllipse(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color fill, Color line, Vector2 fraction)
    {
        if (_vertices.Length < _vertexCount + 4)
        {
            Array.Resize(ref _vertices, Math.Max(_vertexCount + 4, _vertices.Length * 2));
        }
        // The fill colour travels in the vertices, while the command's Color and Position carry
        // the outline colour and fraction; EmitEllipse unpacks them the same way.
        _vertices[_vertexCount] = new Vertex2D(p0, Vector2.Zero, fill);
        _vertices[_vertexCount + 1] = new Vertex2D(p1, Vector2.Zero, fill);
        _vertices[_vertexCount + 2] = new Vertex2D(p2, Vector2.Zero, fill);
        _vertices[_vertexCount + 3] = new Vertex2D(p3, Vector2.Zero, fill);
        ref var command = ref NextCommand();
        command = new Command
        {
            Key = s_ellipse,
            Ellipse = true,
            VertexStart = _vertexCount,
            VertexCount = 4,
            Color = line,
            Position = fraction,
            Bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3))),
        };
        // Advanced only after VertexStart has taken the old count, so the command points at its
        // own four vertices.
        _vertexCount += 4;
    }

    // A queued ellipse, sent when its batch goes out.
    private void EmitEllipse(in Command command)
    {
        var v = _vertices.AsSpan(command.VertexStart, 4);
        // The cast holds because TryDrawEllipse checks the renderer's type before queueing and
        // _renderer is readonly.
        if (!((IEllipseRenderer)_renderer).DrawEllipse(v[0].Position, v[1].Position, v[2].Position, v[3].Position, v[0].Color, command.Color, command.Position))
        {
            DrawEllipseTriangles(v[0].Position, v[1].Position, v[2].Position, v[3].Position, v[0].Color, command.Color, command.Position);
        }
    }

    // For a renderer that turned the quad down: a fan for the fill and a ring for the outline, in screen space.
    private void DrawEllipseTriangles(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color fill, Color line, Vector2 fraction)
    {
        var centre = (p0 + p2) * 0.5f;
        // Half axes in screen space; as they come from transformed corners, rotation and skew are
        // already in them.
        var ex = (p3 - p0) * 0.5f;
        var ey = (p1 - p0) * 0.5f;
        // Clamped at zero for outlines thicker than the radius: the rim then collapses onto the
        // centre and the line colour covers everything.
        var inner = Vector2.Max(Vector2.One - fraction, Vector2.Zero);
        const int n = FallbackEllipseSegments;
        // With 32 segments: the centre, 32 fill rim points and 32 outer and rim pairs make 97
        // vertices; 96 fan and 192 ring indices make 288.
        Span<Vertex2D> vertices = stackalloc Vertex2D[(n * 3) + 1];
        Span<int> indices = stackalloc int[n * 9];
        vertices[0] = new Vertex2D(centre, Vector2.Zero, fill);
        for (var i = 0; i < n; i++)
        {
            var angle = i * (MathF.Tau / n);
            var (sin, cos) = MathF.SinCos(angle);
            var outer = centre + (cos * ex) + (sin * ey);
            var rim = centre + (cos * inner.X * ex) + (sin * inner.Y * ey);
            vertices[1 + i] = new Vertex2D(rim, Vector2.Zero, fill);
            vertices[1 + n + (i * 2)] = new Vertex2D(outer, Vector2.Zero, line);
            // The rim point is stored twice because colour belongs to the vertex; sharing it would
            // blend fill into outline.
            vertices[2 + n + (i * 2)] = new Vertex2D(rim, Vector2.Zero, line);
            // Wraps to close the shape: for i = 31, next is 0, a is 95, b is 33 and r is 282, so
            // the last index written is 287.
            var next = (i + 1) % n;
            indices[i * 3] = 0;
            indices[(i * 3) + 1] = 1 + i;
            indices[(i * 3) + 2] = 1 + next;
            int a = 1 + n + (i * 2), b = 1 + n + (next * 2), r = (n * 3) + (i * 6);
            indices[r] = a;
            indices[r + 1] = b;
            indices[r + 2] = a + 1;
            indices[r + 3] = a + 1;
            indices[r + 4] = b;
            indices[r + 5] = b + 1;
        }
        _renderer.DrawTriangles(null, vertices, indices);
    }
}
