using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>
/// A renderer that hands out the quads of its glyphs, so text can be kept and changed as a mesh
/// (coloured per vertex, moved, clipped) and drawn later with <see cref="DrawGlyphTriangles"/>.
/// </summary>
public interface IGlyphMeshRenderer
{
    /// <summary>
    /// Appends one quad per visible glyph of the single line <paramref name="text"/> drawn at
    /// <paramref name="size"/> pixels with its top-left at <paramref name="origin"/> (y down);
    /// returns the advance width.
    /// </summary>
    float AppendGlyphQuads(IFont? font, string text, float size, Vector2 origin, List<GlyphQuad> into);

    /// <summary>Draws triangles (screen pixels, y down) that sample glyph page <paramref name="page"/> of <paramref name="font"/>.</summary>
    void DrawGlyphTriangles(IFont? font, int page, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices);
}
