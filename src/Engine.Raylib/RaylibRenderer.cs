using System.Diagnostics;
using System.Numerics;
using System.Text;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib.Text;
using Orvane.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Draws frames into the window: everything becomes textured triangles with vertex colours,
/// collected in a <see cref="VertexBatch"/>, so consecutive draws that sample the same texture with
/// the same shader and clip share one draw call. Coordinates are window pixels, y down. Text is drawn from glyph
/// atlases filled on first use (<see cref="GlyphAtlas"/>); engine textures are uploaded by
/// <see cref="GpuTextureStore"/>. Refuses drawing outside BeginFrame/EndFrame or a render target.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IRenderTargetReader, IDisposable
{
    private readonly GlyphRasterizer _defaultGlyphs;
    private readonly IReadOnlyList<string> _fallbackFonts;
    private readonly Action<string> _log;
    private readonly GpuTextureStore _textures = new();
    private readonly List<GlyphAtlas> _atlases = [];
    private Stack<RectF> _scissors = new();
    private Stack<RectF>? _screenScissors;
    private GlyphAtlas? _defaultAtlas;
    private DissolveShader? _dissolve;
    private Action<Raylib_cs.Shader, Vector4>? _applyDissolve;
    private VertexBatch? _batch;
    private bool _dissolveFailed;
    private Image? _lastFrame;
    private bool _inFrame;
    private bool _inTarget;

    internal RaylibRenderer(GlyphRasterizer defaultGlyphs, IReadOnlyList<string> fallbackFonts, Action<string> log)
    {
        _defaultGlyphs = defaultGlyphs;
        _fallbackFonts = fallbackFonts;
        _log = log;
        _textures.BeforeChange = FlushBatch;
    }

    /// <summary>
    /// Keep a copy of every presented frame so <see cref="Screenshot"/> can write it. Costs a read
    /// of the frame buffer per frame, so it is off unless a screenshot is wanted.
    /// </summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>Set when the last EndFrame presented (and so also handled window events).</summary>
    internal bool PresentedSincePoll { get; set; }

    /// <summary>Draw calls of the last presented frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Vertices uploaded in the last presented frame.</summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>Draw calls of the last presented frame made with blending off, because all they drew was opaque.</summary>
    public int OpaqueDrawCallsLastFrame { get; private set; }

    /// <summary>
    /// Milliseconds the last presented frame spent in its draw calls on this thread, uploads
    /// included. A software driver sets up and bins every triangle here.
    /// </summary>
    public double SubmitMillisecondsLastFrame { get; private set; }

    /// <summary>
    /// Milliseconds the last presented frame spent presenting: the driver finishes drawing what was
    /// submitted (a software rasteriser does all its pixel work here) and shows the picture. With
    /// <see cref="KeepLastFrame"/> on, reading the frame back finishes the drawing first.
    /// </summary>
    public double PresentMillisecondsLastFrame { get; private set; }

    // Created on first use: it needs the window's graphics context.
    private VertexBatch Batch => _batch ??= new VertexBatch(_log);

    private GlyphAtlas DefaultAtlas => _defaultAtlas ??= Track(new GlyphAtlas(_defaultGlyphs));

    public void BeginFrame(Engine.Color clear)
    {
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        Raylib_cs.Raylib.BeginDrawing();
        ResetBlend();
        Rlgl.DisableBackfaceCulling();
        ColorBufferClear.Clear(clear);
        _inFrame = true;
        _scissors.Clear();
        Batch.ResetCount();
    }

    public void DrawRect(RectF rect, Engine.Color color)
    {
        RequireDrawing();
        Quad(Rlgl.GetTextureIdDefault(), true, rect, 0, 0, 1, 1, color);
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Engine.Color tint)
    {
        RequireDrawing();
        GpuTexture gpu = _textures.Resolve(texture);
        float w = texture.Width, h = texture.Height;
        float v0 = source.Y / h, v1 = (source.Y + source.Height) / h;
        if (gpu.FlipY)
            (v0, v1) = (1 - v0, 1 - v1);
        Quad(gpu.Texture.Id, gpu.Opaque, destination, source.X / w, v0, (source.X + source.Width) / w, v1, tint);
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        RequireDrawing();
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Index count {indices.Length} is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {vertices.Length} vertices.");
        }
        if (indices.Length == 0 || dissolve >= 1f)
            return;

        uint id = Rlgl.GetTextureIdDefault();
        bool flip = false, opaque = true;
        int width = 1, height = 1;
        if (texture != null)
        {
            GpuTexture gpu = _textures.Resolve(texture);
            id = gpu.Texture.Id;
            flip = gpu.FlipY;
            opaque = gpu.Opaque;
            (width, height) = (texture.Width, texture.Height);
        }
        VertexBatch batch = Batch;
        if (dissolve > 0f && Dissolve() is { } shader)
            batch.Use(id, shader.Shader, new Vector4(dissolve, width, height, 0), _applyDissolve ??= shader.Apply);
        else
            batch.Use(id, opaque);
        batch.Triangles(vertices, indices, flip);
    }

    public IFont LoadFont(byte[] fontData, int baseSize)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        FontFile file = FontFile.FromBytes(fontData, $"font data of {fontData.Length} bytes");
        var rasterizer = new GlyphRasterizer(file, _fallbackFonts);
        rasterizer.MissingGlyph += _log;
        return new RaylibFont(Track(new GlyphAtlas(rasterizer)), baseSize);
    }

    public void DrawText(IFont? font, string text, Vector2 position, float size, Engine.Color color)
        => DrawText(font, text, Matrix3x2.CreateTranslation(position), size, color);

    public Vector2 MeasureText(IFont? font, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (size <= 0 || text.Length == 0)
            return Vector2.Zero;
        GlyphAtlas atlas = AtlasOf(font);
        int raster = GlyphAtlas.SizeFor(size);
        float scale = size / raster, line = 0, widest = 0;
        int lines = 1;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                lines++;
            }
            else if (rune.Value != '\r')
            {
                line += atlas.Get(rune.Value, raster).Advance * scale;
            }
        }
        return new Vector2(Math.Max(widest, line), lines * size * atlas.LineHeightPerEm);
    }

    public void PushScissor(RectF rect)
    {
        RequireDrawing();
        var clip = new RectF(rect.X, rect.Y, Math.Max(0, rect.Width), Math.Max(0, rect.Height));
        if (_scissors.TryPeek(out RectF outer))
            clip = clip.Intersect(outer);
        _scissors.Push(clip);
        ApplyClip(clip);
    }

    public void PopScissor()
    {
        if (!_scissors.TryPop(out _))
            throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        FlushBatch();
        if (_scissors.TryPeek(out RectF outer))
            ApplyClip(outer);
        else
            Raylib_cs.Raylib.EndScissorMode();
    }

    public void BeginRenderTarget(ITexture target, Engine.Color clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsRenderTarget)
            throw new ArgumentException("The texture is not a render target.", nameof(target));
        if (_inTarget)
            throw new InvalidOperationException("A render target is already active; end it first.");
        GpuTexture gpu = _textures.Resolve(target);
        FlushBatch();
        ResetBlend();
        if (_scissors.Count > 0)
            Raylib_cs.Raylib.EndScissorMode();
        _screenScissors = _scissors;
        _scissors = new Stack<RectF>();
        Raylib_cs.Raylib.BeginTextureMode(gpu.Target!.Value);
        Rlgl.DisableBackfaceCulling();
        ColorBufferClear.Clear(clear);
        _inTarget = true;
    }

    public void EndRenderTarget()
    {
        if (!_inTarget)
            throw new InvalidOperationException("EndRenderTarget without a matching BeginRenderTarget.");
        FlushBatch();
        ResetBlend();
        if (_scissors.Count > 0)
            Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
        _scissors = _screenScissors ?? new Stack<RectF>();
        _screenScissors = null;
        _inTarget = false;
        if (_scissors.TryPeek(out RectF clip))
            ApplyClip(clip);
    }

    public void ReleaseTexture(ITexture texture)
    {
        FlushBatch();
        _textures.Release(texture);
    }

    /// <summary>Copies a render target's pixels (RGBA, rows from the top) into <paramref name="destination"/> of exactly Width x Height x 4 bytes.</summary>
    public unsafe void ReadPixels(ITexture renderTarget, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(renderTarget);
        if (!renderTarget.IsRenderTarget)
            throw new ArgumentException("The texture is not a render target.", nameof(renderTarget));
        int size = renderTarget.Width * renderTarget.Height * 4;
        if (destination.Length != size)
            throw new ArgumentException($"The buffer holds {destination.Length} bytes; {size} are needed for {renderTarget.Width}x{renderTarget.Height}.", nameof(destination));
        GpuTexture gpu = _textures.Resolve(renderTarget);
        FlushBatch();
        Image image = Raylib_cs.Raylib.LoadImageFromTexture(gpu.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, size);
            int row = renderTarget.Width * 4;
            // GPU targets are stored bottom-up.
            for (int y = 0; y < renderTarget.Height; y++)
                pixels.Slice((renderTarget.Height - 1 - y) * row, row).CopyTo(destination.Slice(y * row, row));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        if (_inTarget)
        {
            _log("Renderer: a render target was left active at the end of the frame; ended.");
            EndRenderTarget();
        }
        if (_scissors.Count > 0)
        {
            _log($"Renderer: {_scissors.Count} scissor rectangle(s) left pushed at the end of the frame; cleared.");
            _scissors.Clear();
            FlushBatch();
            Raylib_cs.Raylib.EndScissorMode();
        }
        FlushBatch();
        if (KeepLastFrame)
        {
            if (_lastFrame is { } previous)
                Raylib_cs.Raylib.UnloadImage(previous);
            _lastFrame = Raylib_cs.Raylib.LoadImageFromScreen();
        }
        DrawCallsLastFrame = Batch.DrawCalls;
        VerticesLastFrame = Batch.VerticesUploaded;
        OpaqueDrawCallsLastFrame = Batch.OpaqueDrawCalls;
        SubmitMillisecondsLastFrame = Stopwatch.GetElapsedTime(0, Batch.SubmitTicks).TotalMilliseconds;
        long present = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        PresentMillisecondsLastFrame = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        // Presenting polls the window's events too.
        WindowCloseLatch.Observe();
        _inFrame = false;
        PresentedSincePoll = true;
    }

    /// <summary>
    /// Writes the last presented frame as a PNG file (folders are created). Refuses when no frame was
    /// kept (<see cref="KeepLastFrame"/> off or nothing presented yet) and when the file cannot be written.
    /// </summary>
    public void Screenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_lastFrame is not { } frame)
        {
            throw new InvalidOperationException(KeepLastFrame
                ? $"No frame has been presented yet, so no screenshot can be written to '{path}'."
                : $"Frames are not kept (KeepLastFrame is off), so no screenshot can be written to '{path}'.");
        }
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // A temporary name first, so a half-written picture never stands under the final one.
        string temp = full + ".part.png";
        if (!Raylib_cs.Raylib.ExportImage(frame, temp))
            throw new IOException($"Screenshot '{full}' could not be written.");
        File.Move(temp, full, overwrite: true);
    }

    public void Dispose()
    {
        _textures.ReleaseAll();
        foreach (GlyphAtlas atlas in _atlases)
            atlas.Dispose();
        _atlases.Clear();
        _defaultAtlas = null;
        _dissolve?.Dispose();
        _dissolve = null;
        _applyDissolve = null;
        _batch?.Dispose();
        _batch = null;
        _filter?.Dispose();
        _filter = null;
        DisposeEllipse();
        if (_lastFrame is { } frame)
            Raylib_cs.Raylib.UnloadImage(frame);
        _lastFrame = null;
    }

    internal static RlColor ToNative(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private GlyphAtlas Track(GlyphAtlas atlas)
    {
        _atlases.Add(atlas);
        return atlas;
    }

    private GlyphAtlas AtlasOf(IFont? font) => font switch
    {
        null => DefaultAtlas,
        RaylibFont own => own.Atlas,
        _ => throw new ArgumentException($"Font {font.GetType().Name} was not loaded by this renderer.", nameof(font)),
    };

    private DissolveShader? Dissolve()
    {
        if (_dissolve == null && !_dissolveFailed)
        {
            try
            {
                _dissolve = new DissolveShader();
            }
            catch (InvalidOperationException e)
            {
                _dissolveFailed = true;
                _log($"Renderer: {e.Message} Dissolving sprites are drawn whole.");
            }
        }
        return _dissolve;
    }

    private void RequireDrawing()
    {
        if (!_inFrame && !_inTarget)
            throw new InvalidOperationException("Drawing is only allowed between BeginFrame and EndFrame or inside a render target.");
    }

    private void FlushBatch() => _batch?.Flush();

    private void Quad(uint texture, bool opaque, RectF r, float u0, float v0, float u1, float v1, Engine.Color colour)
        => Quad(texture, opaque, r, u0, v0, u1, v1, VertexBatch.Rgba(colour.R8, colour.G8, colour.B8, colour.A8));

    private void Quad(uint texture, bool opaque, RectF r, float u0, float v0, float u1, float v1, uint rgba)
    {
        VertexBatch batch = Batch;
        batch.Use(texture, opaque);
        batch.Reserve(4, 6);
        batch.Quad(r.X, r.Y, r.X + r.Width, r.Y + r.Height, u0, v0, u1, v1, rgba);
    }

    private void ApplyClip(RectF r)
    {
        FlushBatch();
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
