/*
 * Stands between the engine and a headless backend so that a test can see what a frame drew. The
 * engine draws through this object, which notes triangles and texts in lists and then forwards the
 * call to the inner backend. Window, sound and input come from the inner backend directly. The
 * lists are emptied when the next frame begins, so they must be read between frames.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Tests;

/// <summary>A headless backend that keeps the texts and the untextured quads of the last frame; it takes texts together as the window renderer does.</summary>
internal sealed class DrawRecorder : IPlatformBackend, IRenderer, ITextBatchRenderer
{
    private readonly NullBackend _inner;

    public DrawRecorder(int width = 1080, int height = 1920) => _inner = new NullBackend(width, height);

    public List<(string Text, Vector2 Position, float Size, Color Color)> Texts { get; } = [];

    /// <summary>Screen bounds of every quad drawn without a texture.</summary>
    public List<RectF> Rects { get; } = [];

    /// <summary>Every call in order: the texture of a triangle call (null when untextured), the text drawn or the texts drawn together (an array), with the screen bounds of the triangles.</summary>
    public List<(object? What, RectF Bounds)> Sequence { get; } = [];

    public IWindow Window => _inner;
    /// <summary>
    /// Returning the inner backend here would send the drawing past the recording methods.
    /// </summary>
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _inner;
    public IInputSource Input => _inner;

    /// <summary>
    /// Clearing at the start rather than in EndFrame keeps the lists readable after the frame has
    /// run.
    /// </summary>
    public void BeginFrame(Color clear)
    {
        Texts.Clear();
        Rects.Clear();
        Sequence.Clear();
        _inner.BeginFrame(clear);
    }

    /// <summary>
    /// The bounds span the vertices passed in, whether or not an index refers to them. An empty
    /// span has no first vertex to start from, so it leaves no entry but is still forwarded.
    /// </summary>
    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        if (vertices.Length > 0)
        {
            Vector2 min = vertices[0].Position, max = min;
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            if (texture is null)
            {
                Rects.Add(RectF.FromMinMax(min, max));
            }
            Sequence.Add((texture, RectF.FromMinMax(min, max)));
        }
        _inner.DrawTriangles(texture, vertices, indices, dissolve);
    }

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        Texts.Add((text, position, size, color));
        Sequence.Add((text, default));
        _inner.DrawText(font, text, position, size, color);
    }

    /// <summary>
    /// One call gives a single Sequence entry, an array, but one Texts entry per text. With three
    /// texts, Sequence grows by one and Texts by three, which lets a test tell batched texts from
    /// separate ones.
    /// </summary>
    public void DrawTexts(ReadOnlySpan<TextDraw> texts)
    {
        var together = new string[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            together[i] = t.Text;
            // M31 and M32 are the translation of the transform; its rotation and scale are not
            // recorded.
            Texts.Add((t.Text, new Vector2(t.Transform.M31, t.Transform.M32), t.Size, t.Color));
        }
        Sequence.Add((together, default));
        _inner.DrawTexts(texts);
    }

    /// <summary>
    /// From here on calls are forwarded without leaving an entry in the lists.
    /// </summary>
    public void DrawRect(RectF rect, Color color) => _inner.DrawRect(rect, color);
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => _inner.DrawTexture(texture, source, destination, tint);
    public IFont LoadFont(byte[] fontData, int baseSize) => _inner.LoadFont(fontData, baseSize);
    public Vector2 MeasureText(IFont? font, string text, float size) => _inner.MeasureText(font, text, size);
    public void PushScissor(RectF rect) => _inner.PushScissor(rect);
    public void PopScissor() => _inner.PopScissor();
    public void BeginRenderTarget(ITexture target, Color clear) => _inner.BeginRenderTarget(target, clear);
    public void EndRenderTarget() => _inner.EndRenderTarget();
    public void ReleaseTexture(ITexture texture) => _inner.ReleaseTexture(texture);
    public void EndFrame() => _inner.EndFrame();
    public void Screenshot(string path) => _inner.Screenshot(path);
}
