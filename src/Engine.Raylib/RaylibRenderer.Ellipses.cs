/*
 * Draws an ellipse as one quad whose outline and fill are worked out by a shader, and returns
 * false when the caller has to draw it another way. The shader is built by the first draw that
 * needs it and kept until DisposeEllipse. A failed build is remembered, so it is logged once and
 * not tried again.
 */
using System.Numerics;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : IEllipseRenderer
{
    private EllipseShader? _ellipse;
    private bool _ellipseFailed;

    public bool DrawEllipse(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Engine.Color fill, Engine.Color line, Vector2 lineFraction)
    {
        RequireDrawing();
        // A filter replaces the run's shader, which would not read the packed corners.
        if (_filtering || Ellipse() is not { } shader)
            return false;
        // True means handled, even though nothing is queued: a clear fill with line fraction (0,
        // 0) shows nothing, while (0, 0.1) with a visible line still draws.
        if (fill.A8 == 0 && (line.A8 == 0 || lineFraction is { X: <= 0f, Y: <= 0f }))
            return true;
        VertexBatch batch = Batch;
        batch.Use(Rlgl.GetTextureIdDefault(), shader.Shader, default, null);
        batch.Reserve(4, 6);
        // The line's colour and width travel in the texture coordinates and the fill in the vertex
        // colour, so ellipses of different looks need no change of shader values.
        var (u0, v0) = EllipseShader.Pack(0, 0, line, lineFraction);
        var (u1, v1) = EllipseShader.Pack(0, 1, line, lineFraction);
        var (u2, v2) = EllipseShader.Pack(1, 1, line, lineFraction);
        var (u3, v3) = EllipseShader.Pack(1, 0, line, lineFraction);
        batch.Quad(p0, p1, p2, p3, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u2, v2), new Vector2(u3, v3),
            VertexBatch.Rgba(fill.R8, fill.G8, fill.B8, fill.A8));
        return true;
    }

    private EllipseShader? Ellipse()
    {
        if (_ellipse == null && !_ellipseFailed)
        {
            try
            {
                _ellipse = new EllipseShader();
            }
            catch (InvalidOperationException e)
            {
                _ellipseFailed = true;
                _log($"Renderer: {e.Message} Ellipses are drawn as triangles.");
            }
        }
        return _ellipse;
    }

    private void DisposeEllipse()
    {
        _ellipse?.Dispose();
        _ellipse = null;
    }
}
