using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Tests.Rendering;

/// <summary>A headless backend whose renderer records the triangles it is asked to draw.</summary>
public sealed class RecordingRenderer : IPlatformBackend, IRenderer
{
    private readonly NullBackend _inner = new(200, 100);

    public List<(ITexture? Texture, Vertex2D[] Vertices, int[] Indices, float Dissolve, ITexture? Target)> Draws { get; } = [];

    public ITexture? CurrentTarget { get; private set; }

    public IWindow Window => _inner;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _inner;
    public IInputSource Input => _inner;

    public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
    public void DrawRect(RectF rect, Color color) { }
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) { }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
        => Draws.Add((texture, vertices.ToArray(), indices.ToArray(), dissolve, CurrentTarget));

    public IFont LoadFont(byte[] fontData, int baseSize) => _inner.LoadFont(fontData, baseSize);
    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(IFont? font, string text, float size) => _inner.MeasureText(font, text, size);
    public void PushScissor(RectF rect) { }
    public void PopScissor() { }
    public void BeginRenderTarget(ITexture target, Color clear) => CurrentTarget = target;
    public void EndRenderTarget() => CurrentTarget = null;
    public void ReleaseTexture(ITexture texture) { }
    public void EndFrame() => _inner.EndFrame();
    public void Screenshot(string path) { }
}
