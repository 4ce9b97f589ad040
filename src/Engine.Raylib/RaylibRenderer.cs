using System.Numerics;
using System.Text;
using Orvane.Engine.Raylib.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Draws a frame into the window through the immediate-mode batch of the native library:
/// everything becomes textured triangles with vertex colours, and consecutive draws that sample
/// the same texture share one draw call. Coordinates are window pixels, y down.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    private const int TrianglesMode = 0x0004;
    private readonly GlyphAtlas _glyphs;
    private readonly Action<string> _log;
    private readonly Stack<Rectangle> _scissors = new();
    private string? _pendingScreenshot;
    private bool _inFrame;

    internal RaylibRenderer(GlyphRasterizer glyphs, Action<string> log)
    {
        _glyphs = new GlyphAtlas(glyphs);
        _log = log;
    }

    /// <summary>True between BeginFrame and EndFrame.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Set when the last EndFrame presented the frame (and so also polled window events).</summary>
    internal bool PresentedThisFrame { get; set; }

    /// <summary>The last screenshot that could not be written, if any.</summary>
    public string? LastScreenshotError { get; private set; }

    private void Begin(RlColor clear)
    {
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.ClearBackground(clear);
        _inFrame = true;
        _scissors.Clear();
    }

    private void FillRect(float x, float y, float width, float height, RlColor colour)
    {
        Quad(Rlgl.GetTextureIdDefault(), x, y, width, height, 0, 0, 1, 1, colour);
    }

    private void Quad(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, RlColor colour)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(TrianglesMode);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(x, y, u0, v0);
        Corner(x, y + height, u0, v1);
        Corner(x + width, y + height, u1, v1);
        Corner(x, y, u0, v0);
        Corner(x + width, y + height, u1, v1);
        Corner(x + width, y, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }

    private void Triangles(uint texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<RlColor> colours, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        if (uvs.Length != positions.Length || colours.Length != positions.Length)
            throw new ArgumentException($"Vertex arrays differ in length: {positions.Length} positions, {uvs.Length} uvs, {colours.Length} colours.");
        const int chunk = 3 * 1024;
        for (int start = 0; start < indices.Length; start += chunk)
        {
            ReadOnlySpan<int> part = indices.Slice(start, Math.Min(chunk, indices.Length - start));
            Rlgl.CheckRenderBatchLimit(part.Length);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(TrianglesMode);
            foreach (int i in part)
            {
                if ((uint)i >= (uint)positions.Length)
                    throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {positions.Length} vertices.");
                RlColor c = colours[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Text(string text, Vector2 position, float size, RlColor colour)
    {
        if (size <= 0 || string.IsNullOrEmpty(text))
            return;
        int raster = GlyphAtlas.SizeFor(size);
        float scale = size / raster, lineHeight = LineHeight(size);
        float x = position.X, y = position.Y;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = position.X;
                y += lineHeight;
                continue;
            }
            if (rune.Value == '\r')
                continue;
            AtlasGlyph g = _glyphs.Get(rune.Value, raster);
            if (g.Source.Width > 0 && g.Source.Height > 0)
            {
                float pw = g.Page.Width, ph = g.Page.Height;
                Quad(g.Page.Id, x + g.OffsetX * scale, y + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale,
                    g.Source.X / pw, g.Source.Y / ph, (g.Source.X + g.Source.Width) / pw, (g.Source.Y + g.Source.Height) / ph, colour);
            }
            x += g.Advance * scale;
        }
    }

    private Vector2 Measure(string text, float size)
    {
        if (size <= 0 || string.IsNullOrEmpty(text))
            return Vector2.Zero;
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
                continue;
            }
            if (rune.Value != '\r')
                line += _glyphs.Get(rune.Value, raster).Advance * scale;
        }
        return new Vector2(Math.Max(widest, line), size + (lines - 1) * LineHeight(size));
    }

    private static float LineHeight(float size) => size * 1.25f;

    private void PushClip(float x, float y, float width, float height)
    {
        var rect = new Rectangle(x, y, Math.Max(0, width), Math.Max(0, height));
        if (_scissors.TryPeek(out Rectangle outer))
            rect = Intersect(rect, outer);
        _scissors.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        if (!_scissors.TryPop(out _))
            throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        Rlgl.DrawRenderBatchActive();
        if (_scissors.TryPeek(out Rectangle outer))
            ApplyClip(outer);
        else
            Raylib_cs.Raylib.EndScissorMode();
    }

    private static void ApplyClip(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void End()
    {
        if (!_inFrame)
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        if (_scissors.Count > 0)
        {
            _log($"Renderer: {_scissors.Count} scissor rectangle(s) left pushed at the end of the frame; cleared.");
            _scissors.Clear();
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndScissorMode();
        }
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            WriteScreenshot(path);
        }
        Raylib_cs.Raylib.EndDrawing();
        _inFrame = false;
        PresentedThisFrame = true;
    }

    /// <summary>Writes the frame being drawn when called inside a frame, else the next frame drawn, as a PNG at <paramref name="path"/>.</summary>
    private void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pendingScreenshot = Path.GetFullPath(path);
    }

    /// <summary>True while a requested screenshot has not been written yet.</summary>
    public bool ScreenshotPending => _pendingScreenshot != null;

    private unsafe void WriteScreenshot(string path)
    {
        LastScreenshotError = null;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastScreenshotError = $"Screenshot {path} not written: {e.Message}";
            _log(LastScreenshotError);
            return;
        }
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // Write next to the target first so a half-written PNG never stands under the final name.
            string temp = path + ".tmp.png";
            if (!Raylib_cs.Raylib.ExportImage(image, temp))
            {
                LastScreenshotError = $"Screenshot {path} not written: the PNG encoder failed.";
                _log(LastScreenshotError);
                return;
            }
            File.Move(temp, path, overwrite: true);
            _log($"Screenshot written to {path} ({image.Width}x{image.Height}).");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => _glyphs.Dispose();
}
