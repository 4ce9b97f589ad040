/*
 * Draws text by laying glyphs out in local space from (0, 0) and passing each quad's corners
 * through the caller's transform. DrawTexts and the overload that takes a position both end up in
 * the DrawText here, so its layout rules hold for them too. Glyph images come from the font's
 * atlas at a raster size and are scaled to the requested one.
 */
using System.Numerics;
using System.Text;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib.Text;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : ITransformedTextRenderer, ITextBatchRenderer
{
    // Every glyph goes into the vertex batch, which starts a new draw only when the atlas page
    // changes: texts of one font in a row are one draw.
    public void DrawTexts(ReadOnlySpan<TextDraw> texts)
    {
        foreach (ref readonly TextDraw text in texts)
            DrawText(text.Font, text.Text, text.Transform, text.Size, text.Color);
    }

    public void DrawText(IFont? font, string text, Matrix3x2 transform, float size, Engine.Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        RequireDrawing();
        if (size <= 0 || text.Length == 0)
            return;
        GlyphAtlas atlas = AtlasOf(font);
        int raster = GlyphAtlas.SizeFor(size);
        // Line height is per em, so it is multiplied by size and not by scale: size 20 at 1.2 per
        // em gives 24.
        float scale = size / raster, lineHeight = size * atlas.LineHeightPerEm;
        float x = 0, y = 0;
        uint tint = VertexBatch.Rgba(color.R8, color.G8, color.B8, color.A8);
        foreach (Rune rune in text.EnumerateRunes())
        {
            // The break happens before the transform, so rotated text stacks its lines along its
            // own rotated axis. With '\r' skipped, "\r\n" counts as one break.
            if (rune.Value == '\n')
            {
                x = 0;
                y += lineHeight;
                continue;
            }
            if (rune.Value == '\r')
                continue;
            AtlasGlyph g = atlas.Get(rune.Value, raster);
            if (g.Source.Width > 0 && g.Source.Height > 0)
            {
                float pw = g.Page.Width, ph = g.Page.Height;
                float x0 = x + g.OffsetX * scale, y0 = y + g.OffsetY * scale;
                float x1 = x0 + g.Source.Width * scale, y1 = y0 + g.Source.Height * scale;
                // Divides by the size of this glyph's own page, as one text may span several: X 32
                // and width 16 on a page 256 wide give 0.125 to 0.1875.
                float u0 = g.Source.X / pw, v0 = g.Source.Y / ph, u1 = (g.Source.X + g.Source.Width) / pw, v1 = (g.Source.Y + g.Source.Height) / ph;
                VertexBatch batch = Batch;
                batch.Use(g.Page.Id);
                batch.Reserve(4, 6);
                // Corners go top left, bottom left, bottom right, top right, matching u0, v0 to
                // u1, v1; transforming each one lets the quad rotate or skew.
                batch.Quad(Vector2.Transform(new Vector2(x0, y0), transform), Vector2.Transform(new Vector2(x0, y1), transform),
                    Vector2.Transform(new Vector2(x1, y1), transform), Vector2.Transform(new Vector2(x1, y0), transform),
                    u0, v0, u1, v1, tint);
            }
            x += g.Advance * scale;
        }
    }
}
