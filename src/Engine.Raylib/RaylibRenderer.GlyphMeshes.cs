/*
 * Splits text drawing in two: AppendGlyphQuads lays text out as rectangles with texture
 * coordinates and page indices, and DrawGlyphTriangles draws triangles with one of those pages.
 * Both must be given the same font, because a page index has meaning only within its own atlas.
 */
using System.Numerics;
using System.Text;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib.Text;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : IGlyphMeshRenderer
{
    /// <summary>
    /// Adds to the list without clearing it and returns the width advanced. Line breaks are
    /// skipped, so the text stays on one line.
    /// </summary>
    public float AppendGlyphQuads(IFont? font, string text, float size, Vector2 origin, List<GlyphQuad> into)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(into);
        if (size <= 0 || text.Length == 0)
            return 0f;
        GlyphAtlas atlas = AtlasOf(font);
        int raster = GlyphAtlas.SizeFor(size);
        // Atlas measures are in raster pixels: at size 24 with a raster of 32, scale is 0.75 and
        // an advance of 20 becomes 15.
        float scale = size / raster, x = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r')
                continue;
            AtlasGlyph g = atlas.Get(rune.Value, raster);
            // A glyph without pixels adds no quad but still advances, so there can be fewer quads
            // than characters.
            if (g.Source.Width > 0 && g.Source.Height > 0)
            {
                float pw = g.Page.Width, ph = g.Page.Height;
                var rect = new RectF(origin.X + x + g.OffsetX * scale, origin.Y + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale);
                var uv = new RectF(g.Source.X / pw, g.Source.Y / ph, g.Source.Width / pw, g.Source.Height / ph);
                into.Add(new GlyphQuad(rect, uv, atlas.IndexOfPage(g.Page)));
            }
            x += g.Advance * scale;
        }
        return x;
    }

    public void DrawGlyphTriangles(IFont? font, int page, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        RequireDrawing();
        GlyphAtlas atlas = AtlasOf(font);
        if ((uint)page >= (uint)atlas.PageCount)
            throw new ArgumentOutOfRangeException(nameof(page), $"Glyph page {page} does not exist; the font has {atlas.PageCount}.");
        // Checking every index before touching the batch means a bad one throws with nothing
        // queued.
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {vertices.Length} vertices.");
        }
        if (indices.Length == 0)
            return;
        VertexBatch batch = Batch;
        batch.Use(atlas.PageAt(page).Id);
        batch.Triangles(vertices, indices, false);
    }
}
