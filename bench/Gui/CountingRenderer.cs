/*
 * Stands between the Gui and a real renderer, passing drawing on while keeping tallies of calls,
 * texts and estimated batches. Each draw method hands Count a key for its texture or font, and
 * Count adds a batch when that key differs from the previous draw's. Scissor changes forget the
 * key, so no batch spans one. The tallies grow until Reset, so a caller wanting figures per frame
 * must reset before each frame.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Bench.Gui;

/// <summary>
/// Passes drawing on to a headless renderer and counts the calls, and the batches a renderer that
/// merges consecutive draws on the same texture (or glyphs of the same font) would send. Texts sent
/// together count as one call.
/// </summary>
internal sealed class CountingRenderer(IRenderer inner) : IRenderer, ITextBatchRenderer
{
    /// <summary>
    /// Key of the last counted draw, compared by reference. Null means the next draw starts a
    /// batch, since Count never stores null.
    /// </summary>
    private object? _last;

    public int Calls { get; private set; }

    public int Batches { get; private set; }

    /// <summary>Texts drawn, alone or together.</summary>
    public int Texts { get; private set; }

    public void Reset()
    {
        Calls = 0;
        Batches = 0;
        Texts = 0;
        _last = null;
    }

    private void Count(object? key)
    {
        Calls++;
        // Draws without a texture share this object as key: rectangle, rectangle, texture,
        // rectangle gives 4 calls and 3 batches.
        key ??= this;
        if (!ReferenceEquals(key, _last))
        {
            Batches++;
            _last = key;
        }
    }

    public void BeginFrame(Color clear) => inner.BeginFrame(clear);

    public void DrawRect(RectF rect, Color color)
    {
        Count(null);
        inner.DrawRect(rect, color);
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint)
    {
        Count(texture);
        inner.DrawTexture(texture, source, destination, tint);
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        Count(texture);
        inner.DrawTriangles(texture, vertices, indices, dissolve);
    }

    public IFont LoadFont(byte[] fontData, int baseSize) => inner.LoadFont(fontData, baseSize);

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        // A null font gets a key of its own, so such text does not merge with untextured shapes.
        Count(font ?? (object)typeof(IFont));
        Texts++;
        inner.DrawText(font, text, position, size, color);
    }

    public void DrawTexts(ReadOnlySpan<TextDraw> texts)
    {
        if (texts.Length == 0)
        {
            return;
        }
        // The group is keyed by its first font and adds at most one batch, whatever its length.
        Count(texts[0].Font ?? (object)typeof(IFont));
        Texts += texts.Length;
        foreach (var text in texts)
        {
            // Only the transform's translation is passed on.
            inner.DrawText(text.Font, text.Text, new Vector2(text.Transform.M31, text.Transform.M32), text.Size, text.Color);
        }
    }

    public Vector2 MeasureText(IFont? font, string text, float size) => inner.MeasureText(font, text, size);

    public void PushScissor(RectF rect)
    {
        _last = null;
        inner.PushScissor(rect);
    }

    public void PopScissor()
    {
        _last = null;
        inner.PopScissor();
    }

    public void BeginRenderTarget(ITexture target, Color clear) => inner.BeginRenderTarget(target, clear);

    public void EndRenderTarget() => inner.EndRenderTarget();

    public void ReleaseTexture(ITexture texture) => inner.ReleaseTexture(texture);

    public void EndFrame() => inner.EndFrame();

    public void Screenshot(string path) => inner.Screenshot(path);
}
