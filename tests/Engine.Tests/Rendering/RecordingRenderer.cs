/*
 * Acts as both backend and renderer for rendering tests, passing window, audio, input, font
 * loading and text measuring to an inner NullBackend. Triangle draws and scissor changes are
 * appended to lists in call order, and a draw also stores the render target current at that
 * moment. Rectangle, texture and text draws do nothing, so a test can observe only what reaches
 * DrawTriangles.
 */
using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

/// <summary>A headless backend whose renderer records the triangles it is asked to draw and reads
/// targets back as a pattern: red = x, green = y, blue = 7.</summary>
public sealed class RecordingRenderer : IPlatformBackend, IRenderer, IRenderTargetReader
{
    /// <summary>
    /// Needs a span of at least Width * Height * 4 bytes; a shorter one throws once the loop runs
    /// past its end.
    /// </summary>
    public void ReadPixels(ITexture renderTarget, Span<byte> destination)
    {
        for (var y = 0; y < renderTarget.Height; y++)
        {
            for (var x = 0; x < renderTarget.Width; x++)
            {
                // Rows are packed from y = 0 at four bytes a pixel: with a width of 10, pixel (3,
                // 2) starts at (2 * 10 + 3) * 4 = 92.
                var i = (y * renderTarget.Width + x) * 4;
                (destination[i], destination[i + 1], destination[i + 2], destination[i + 3]) = ((byte)x, (byte)y, 7, 255);
            }
        }
    }

    private readonly NullBackend _inner = new(200, 100);

    public List<(ITexture? Texture, Vertex2D[] Vertices, int[] Indices, float Dissolve, ITexture? Target)> Draws { get; } = [];

    public ITexture? CurrentTarget { get; private set; }

    /// <summary>Scissor rectangles pushed, in order; a pop is recorded as null.</summary>
    public List<RectF?> Scissors { get; } = [];

    public IWindow Window => _inner;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _inner;
    public IInputSource Input => _inner;

    public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
    public void DrawRect(RectF rect, Color color) { }
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) { }

    /// <summary>
    /// Spans cannot be stored in a list and their memory may be reused after the call, so the
    /// contents are copied to arrays.
    /// </summary>
    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
        => Draws.Add((texture, vertices.ToArray(), indices.ToArray(), dissolve, CurrentTarget));

    public IFont LoadFont(byte[] fontData, int baseSize) => _inner.LoadFont(fontData, baseSize);
    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(IFont? font, string text, float size) => _inner.MeasureText(font, text, size);
    public void PushScissor(RectF rect) => Scissors.Add(rect);
    public void PopScissor() => Scissors.Add(null);
    public void BeginRenderTarget(ITexture target, Color clear) => CurrentTarget = target;
    /// <summary>
    /// Targets do not nest: ending one leaves null, even if another was current before it.
    /// </summary>
    public void EndRenderTarget() => CurrentTarget = null;
    public void ReleaseTexture(ITexture texture) { }
    public void EndFrame() => _inner.EndFrame();
    public void Screenshot(string path) { }
}
