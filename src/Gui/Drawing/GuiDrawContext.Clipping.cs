/*
 * Clips drawing to nested rectangles that may be rotated. Each pushed clip sets a renderer scissor
 * to its upright bounding box, and a rotated one also stores its four-corner outline, since the
 * box alone would let the corners show. DrawClipped cuts triangles against those outlines on the
 * CPU, one edge at a time, then queues or draws the remainder. The outlines in force are the list
 * entries from _polygonBase on, and _rotatedClips counts the non-null ones among them, so pushing,
 * popping, suspending and resuming must keep both in step.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

public sealed partial class GuiDrawContext
{
    /// <summary>
    /// Cutting a convex polygon by one edge adds at most one point, so a triangle under five
    /// rotated clips reaches at most 3 + 5 * 4 = 23. ClipEdge drops points beyond the limit.
    /// </summary>
    private const int MaxPolygonPoints = 24;

    // Outlines (four screen corners each) of the rotated clips in force; a null entry marks an upright clip.
    private readonly List<Vector2[]?> _polygons = [];
    /// <summary>
    /// Holds popped outlines for reuse by PushClip, so an outline must not be kept after its clip
    /// is popped.
    /// </summary>
    private readonly Stack<Vector2[]> _freePolygons = new();
    private int _polygonBase;
    private int _rotatedClips;
    private Vertex2D[] _clipOut = new Vertex2D[256];
    private int[] _clipIndices = new int[384];
    private readonly Vertex2D[] _polyA = new Vertex2D[MaxPolygonPoints];
    private readonly Vertex2D[] _polyB = new Vertex2D[MaxPolygonPoints];

    private bool ClipsShapes => _rotatedClips > 0;

    /// <summary>Clips to a rectangle of the space <paramref name="transform"/> carries to the screen, until <see cref="PopClip"/>.</summary>
    internal void PushClip(RectF local, Matrix3x2 transform)
    {
        // Draws collected so far belong to the previous clip and must reach the renderer before
        // the scissor changes.
        Flush();
        var a = Vector2.Transform(new Vector2(local.X, local.Y), transform);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), transform);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), transform);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), transform);
        _renderer.PushScissor(RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d))));
        // Without rotation or skew the bounding box is the exact clip. A null is still added so
        // that each push has one entry to pop. A quarter turn does not pass this test and is
        // stored as an outline.
        if (MathF.Abs(transform.M12) < 1e-6f && MathF.Abs(transform.M21) < 1e-6f)
        {
            _polygons.Add(null);
            return;
        }
        var outline = _freePolygons.Count > 0 ? _freePolygons.Pop() : new Vector2[4];
        // Wind every outline the same way so "inside" is the same side of each edge.
        if (Cross(b - a, c - b) < 0f)
        {
            (b, d) = (d, b);
        }
        outline[0] = a;
        outline[1] = b;
        outline[2] = c;
        outline[3] = d;
        _polygons.Add(outline);
        _rotatedClips++;
    }

    /// <summary>Lets shapes drawn off screen ignore the clips in force until <see cref="ResumeClips"/>.</summary>
    internal int SuspendClips()
    {
        // Moving the base to the end of the list hides the current entries without removing them.
        // The returned old base must be handed to ResumeClips.
        var saved = _polygonBase;
        _polygonBase = _polygons.Count;
        _rotatedClips = 0;
        return saved;
    }

    internal void ResumeClips(int saved)
    {
        _polygonBase = saved;
        // Recounted from the list, because the count was zeroed on suspending.
        _rotatedClips = 0;
        for (var i = _polygonBase; i < _polygons.Count; i++)
        {
            if (_polygons[i] is not null)
            {
                _rotatedClips++;
            }
        }
    }

    /// <summary>
    /// Removes the newest entry, upright or rotated, and does nothing on an empty list.
    /// </summary>
    private void PopPolygon()
    {
        if (_polygons.Count == 0)
        {
            return;
        }
        var last = _polygons[^1];
        _polygons.RemoveAt(_polygons.Count - 1);
        if (last is not null)
        {
            _freePolygons.Push(last);
            // After removal, Count equals the index the entry had, so this asks whether it was in
            // force; entries below the base were not in the count.
            if (_polygons.Count >= _polygonBase)
            {
                _rotatedClips = Math.Max(0, _rotatedClips - 1);
            }
        }
    }

    // Cuts every triangle to the rotated outlines and draws what is left as triangle fans.
    private void DrawClipped(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        var outCount = 0;
        var indexCount = 0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var poly = _polyA;
            var other = _polyB;
            poly[0] = vertices[indices[t]];
            poly[1] = vertices[indices[t + 1]];
            poly[2] = vertices[indices[t + 2]];
            var n = 3;
            for (var p = _polygonBase; p < _polygons.Count && n > 0; p++)
            {
                if (_polygons[p] is not { } outline)
                {
                    continue;
                }
                for (var e = 0; e < 4 && n > 0; e++)
                {
                    // Each cut reads one buffer and writes the other, and the swap makes the
                    // result the input of the next cut.
                    n = ClipEdge(poly, n, other, outline[e], outline[(e + 1) % 4]);
                    (poly, other) = (other, poly);
                }
            }
            if (n < 3)
            {
                continue;
            }
            // A polygon of n points makes n - 2 triangles: 5 points give (0,1,2), (0,2,3) and
            // (0,3,4). The fan is valid because a triangle cut by straight edges stays convex.
            EnsureClipRoom(outCount + n, indexCount + ((n - 2) * 3));
            for (var i = 0; i < n; i++)
            {
                _clipOut[outCount + i] = poly[i];
            }
            for (var i = 1; i + 1 < n; i++)
            {
                _clipIndices[indexCount++] = outCount;
                _clipIndices[indexCount++] = outCount + i;
                _clipIndices[indexCount++] = outCount + i + 1;
            }
            outCount += n;
        }
        if (indexCount > 0 && Batching)
        {
            // Queueing copies the data, so the clip buffers are free for the next call.
            QueueTriangles(texture, _clipOut.AsSpan(0, outCount), _clipIndices.AsSpan(0, indexCount));
        }
        else if (indexCount > 0)
        {
            DrawCalls++;
            _renderer.DrawTriangles(texture, _clipOut.AsSpan(0, outCount), _clipIndices.AsSpan(0, indexCount));
        }
    }

    // One step of polygon clipping: keeps the part of the polygon on the inner side of edge a -> b.
    private static int ClipEdge(Vertex2D[] input, int count, Vertex2D[] output, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % count];
            // The sign tells the side of the edge: zero or more is inside, so points exactly on
            // the edge are kept.
            var dc = Cross(edge, current.Position - a);
            var dn = Cross(edge, next.Position - a);
            if (dc >= 0f && n < MaxPolygonPoints)
            {
                output[n++] = current;
            }
            if ((dc >= 0f) != (dn >= 0f) && n < MaxPolygonPoints)
            {
                // The signs differ here, so the divisor is never zero. With dc = 6 and dn = -2 the
                // crossing lies at 6 / 8 = 0.75 of the way, and texture coordinates and colour are
                // blended by the same share.
                var f = dc / (dc - dn);
                output[n++] = new Vertex2D(
                    Vector2.Lerp(current.Position, next.Position, f),
                    Vector2.Lerp(current.TexCoord, next.TexCoord, f),
                    Color.Lerp(current.Color, next.Color, f));
            }
        }
        return n;
    }

    /// <summary>
    /// Takes total sizes, not additions. Resizing keeps the triangles already written, and at least
    /// doubling keeps regrowth rare.
    /// </summary>
    private void EnsureClipRoom(int vertices, int indices)
    {
        if (_clipOut.Length < vertices)
        {
            Array.Resize(ref _clipOut, Math.Max(vertices, _clipOut.Length * 2));
        }
        if (_clipIndices.Length < indices)
        {
            Array.Resize(ref _clipIndices, Math.Max(indices, _clipIndices.Length * 2));
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
