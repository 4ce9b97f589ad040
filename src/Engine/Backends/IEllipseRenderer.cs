using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>A renderer that draws a filled, outlined ellipse as one shaded quad.</summary>
public interface IEllipseRenderer
{
    /// <summary>
    /// Draws the ellipse inscribed in the parallelogram <paramref name="p0"/>..<paramref name="p3"/>
    /// (screen pixels; the corners at local (0, 0), (0, 1), (1, 1), (1, 0) of the ellipse's box),
    /// with an outline of <paramref name="lineFraction"/> of each half-axis (0: no outline, 1 and
    /// above: all outline). Returns false, drawing nothing, when it cannot draw it now; the caller
    /// then draws the ellipse as triangles.
    /// </summary>
    bool DrawEllipse(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color fill, Color line, Vector2 lineFraction);
}
