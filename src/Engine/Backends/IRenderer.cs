using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>
/// Draws one frame in screen pixels with y pointing down. Calls outside
/// <see cref="BeginFrame"/> / <see cref="EndFrame"/> are refused by real backends.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame and clears it to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Fills a rectangle.</summary>
    void DrawRect(RectF rect, Color color);

    /// <summary>Draws the <paramref name="source"/> part (texture pixels) of a texture into <paramref name="destination"/>, tinted.</summary>
    void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint);

    /// <summary>
    /// Draws indexed triangles (three indices per triangle) with vertex colours, textured when
    /// <paramref name="texture"/> is given. <paramref name="dissolve"/> in 0..1 discards pixels
    /// whose noise value is below it (0 draws everything).
    /// </summary>
    void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f);

    /// <summary>Loads a TrueType/OpenType font from its file bytes; throws <see cref="InvalidDataException"/> when the bytes are not a font.</summary>
    IFont LoadFont(byte[] fontData, int baseSize);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; a null font means the backend's default font.</summary>
    void DrawText(IFont? font, string text, Vector2 position, float size, Color color);

    /// <summary>The size in pixels that <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(IFont? font, string text, float size);

    /// <summary>Restricts drawing to <paramref name="rect"/> intersected with the current clip until the matching <see cref="PopScissor"/>.</summary>
    void PushScissor(RectF rect);

    /// <summary>Restores the clip in force before the last <see cref="PushScissor"/>; refuses an unbalanced pop.</summary>
    void PopScissor();

    /// <summary>Redirects drawing into a render-target texture, cleared to <paramref name="clear"/>, until <see cref="EndRenderTarget"/>.</summary>
    void BeginRenderTarget(ITexture target, Color clear);

    /// <summary>Returns drawing to the screen.</summary>
    void EndRenderTarget();

    /// <summary>Frees the backend resources of a texture; drawing it again uploads it anew.</summary>
    void ReleaseTexture(ITexture texture);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>Writes the last presented frame as a PNG file; throws when the backend cannot.</summary>
    void Screenshot(string path);
}
