using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Testing;

/// <summary>One triangle call the renderer was asked to make.</summary>
internal sealed record TriangleCall(ITexture? Texture, Vertex2D[] Vertices, int[] Indices, float Dissolve)
{
    /// <summary>The innermost scissor rectangle in force for the call, or null.</summary>
    public RectF? Clip { get; init; }
}

/// <summary>A headless backend that keeps the triangle calls of the last frame and hands everything else to a null backend.</summary>
internal sealed class RecordingBackend : IPlatformBackend, IRenderer
{
    private readonly NullBackend _inner;
    private readonly Stack<RectF> _scissors = new();

    public RecordingBackend(int width, int height) => _inner = new NullBackend(width, height);

    public List<TriangleCall> Calls { get; } = [];

    /// <summary>Off: calls are passed on without being kept (for allocation tests).</summary>
    public bool Record { get; set; } = true;

    /// <summary>The texts drawn in the last frame with their colours.</summary>
    public List<(string Text, Color Color)> Texts { get; } = [];

    public IWindow Window => _inner;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _inner;
    public IInputSource Input => _inner;

    public void BeginFrame(Color clear)
    {
        Calls.Clear();
        Texts.Clear();
        _inner.BeginFrame(clear);
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        if (Record)
        {
            Calls.Add(new TriangleCall(texture, vertices.ToArray(), indices.ToArray(), dissolve) { Clip = _scissors.Count > 0 ? _scissors.Peek() : null });
        }
        _inner.DrawTriangles(texture, vertices, indices, dissolve);
    }

    public void DrawRect(RectF rect, Color color) => _inner.DrawRect(rect, color);
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => _inner.DrawTexture(texture, source, destination, tint);
    public IFont LoadFont(byte[] fontData, int baseSize) => _inner.LoadFont(fontData, baseSize);
    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        if (Record)
        {
            Texts.Add((text, color));
        }
        _inner.DrawText(font, text, position, size, color);
    }
    public Vector2 MeasureText(IFont? font, string text, float size) => _inner.MeasureText(font, text, size);
    public void PushScissor(RectF rect)
    {
        _scissors.Push(_scissors.Count > 0 ? rect.Intersect(_scissors.Peek()) : rect);
        _inner.PushScissor(rect);
    }

    public void PopScissor()
    {
        _inner.PopScissor();
        _scissors.Pop();
    }
    public void BeginRenderTarget(ITexture target, Color clear) => _inner.BeginRenderTarget(target, clear);
    public void EndRenderTarget() => _inner.EndRenderTarget();
    public void ReleaseTexture(ITexture texture) => _inner.ReleaseTexture(texture);
    public void EndFrame() => _inner.EndFrame();
    public void Screenshot(string path) => _inner.Screenshot(path);
}
