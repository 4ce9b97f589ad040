/*
 * Lets tests check render targets without a graphics device. BeginRenderTarget stores a pixel
 * buffer per target and ReadPixels copies it out. Window, audio, input, fonts and frame calls go
 * to a NullBackend, and the drawing calls do nothing, so what is read back is the clear colour.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Game.Tests.Services;

/// <summary>
/// A headless backend whose renderer keeps render targets as pixels: a target is filled with its
/// clear colour when a camera begins drawing into it, and can be read back.
/// </summary>
internal sealed class ReadableTargetBackend : IPlatformBackend, IRenderer, IRenderTargetReader
{
    private readonly NullBackend _null = new();
    /// <summary>
    /// Keyed by reference, so two textures that compare equal still keep separate pixels.
    /// </summary>
    private readonly Dictionary<ITexture, byte[]> _targets = new(ReferenceEqualityComparer.Instance);

    public IWindow Window => _null.Window;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => _null.Audio;
    public IInputSource Input => _null.Input;

    /// <summary>Called at each target start, before the fill.</summary>
    public Action<ITexture>? TargetStarted { get; set; }

    /// <summary>
    /// Replaces the target's earlier pixels with a new buffer of four bytes per pixel in R, G, B, A
    /// order. Channels are truncated, not rounded: 0.5 * 255 = 127.5 becomes 127.
    /// </summary>
    public void BeginRenderTarget(ITexture target, Color clear)
    {
        TargetStarted?.Invoke(target);
        var pixels = new byte[target.Width * target.Height * 4];
        byte[] rgba = [(byte)(clear.R * 255), (byte)(clear.G * 255), (byte)(clear.B * 255), (byte)(clear.A * 255)];
        for (int i = 0; i < pixels.Length; i += 4)
            rgba.CopyTo(pixels, i);
        _targets[target] = pixels;
    }

    /// <summary>
    /// Throws if the target was not begun or has been released, or if the destination is shorter
    /// than width * height * 4 bytes.
    /// </summary>
    public void ReadPixels(ITexture renderTarget, Span<byte> destination) => _targets[renderTarget].CopyTo(destination);

    public void EndRenderTarget() { }
    public void BeginFrame(Color clear) => _null.BeginFrame(clear);
    public void DrawRect(RectF rect, Color color) { }
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) { }
    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f) { }
    public IFont LoadFont(byte[] fontData, int baseSize) => _null.LoadFont(fontData, baseSize);
    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(IFont? font, string text, float size) => _null.MeasureText(font, text, size);
    public void PushScissor(RectF rect) { }
    public void PopScissor() { }
    public void ReleaseTexture(ITexture texture) => _targets.Remove(texture);
    public void EndFrame() => _null.EndFrame();
    public void Screenshot(string path) { }
}
