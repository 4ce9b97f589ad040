namespace Orvane.Engine.Backends;

/// <summary>A glyph's rectangle in text pixels (y down), its texture coordinates on its page (0..1, v down) and the page.</summary>
public readonly record struct GlyphQuad(RectF Rect, RectF Uv, int Page);
