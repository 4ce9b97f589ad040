using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>A renderer that can draw text through any 2D transform (rotated, scaled, slanted).</summary>
public interface ITransformedTextRenderer
{
    /// <summary>
    /// Draws text laid out from the origin of its own space (top-left of the first line), with
    /// every glyph corner carried to the screen by <paramref name="transform"/>.
    /// </summary>
    void DrawText(IFont? font, string text, Matrix3x2 transform, float size, Color color);
}
