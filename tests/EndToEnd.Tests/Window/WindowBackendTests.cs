/*
 * Exercises the renderer, window and audio device of a real backend, each test opening its own 320
 * x 240 window. The drawing tests run a frame between BeginFrame and EndFrame, save it with Shoot
 * and compare single pixels through AssertColour or count lit ones. Others read the renderer's
 * per-frame counters, the bytes allocated or the exceptions thrown. Shoot works only after a
 * finished frame and while KeepLastFrame is on, which Open sets and two tests switch off.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>The window backend drawn into for real, checked pixel by pixel in a screenshot.</summary>
public sealed class WindowBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test writes to a directory
    /// of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The caller owns the backend and must dispose it. KeepLastFrame is on because Screenshot
    /// throws without it.
    /// </summary>
    private static RaylibBackend Open() => new(new RaylibBackendOptions
    {
        Width = 320,
        Height = 240,
        FontPath = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf"),
        KeepLastFrame = true,
        Log = _ => { },
    });

    private Picture Shoot(IRenderer renderer)
    {
        // A fresh name for each shot keeps a test that takes several, one per case, from reading
        // an earlier picture.
        string path = Path.Combine(_dir, $"{Guid.NewGuid():N}.png");
        renderer.Screenshot(path);
        return Picture.Load(path);
    }

    private static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what)
    {
        // Each channel may be off by up to 8, which absorbs rounding: white at half alpha over
        // black may come out as 127 or 128.
        bool close = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }

    [DisplayFact]
    public void DrawsRectanglesTexturesTrianglesClipsAndRenderTargets()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;
        // Blue on one diagonal and green on the other, so a picture mirrored along one axis shows
        // the wrong colour. Drawn 40 pixels wide, each texel covers 20 x 20 pixels, and the checks
        // read the texel centres.
        var checker = new TestTexture(2, 2);
        checker.Set(0, 0, 0, 0, 255);
        checker.Set(1, 0, 0, 255, 0);
        checker.Set(0, 1, 0, 255, 0);
        checker.Set(1, 1, 0, 0, 255);
        var target = new TestTexture(40, 40, renderTarget: true);
        Vertex2D[] triangle =
        [
            new(new Vector2(20, 120), Vector2.Zero, Color.Red),
            new(new Vector2(100, 120), Vector2.Zero, Color.Green),
            new(new Vector2(20, 200), Vector2.Zero, Color.Blue),
        ];

        r.BeginFrame(Color.Black);
        r.DrawRect(new RectF(10, 10, 40, 40), Color.Red);
        r.DrawTexture(checker, new RectF(0, 0, 2, 2), new RectF(60, 10, 40, 40), Color.White);
        r.PushScissor(new RectF(120, 10, 20, 20));
        // Nested clips intersect: 120..140 across and 10..30 down, with 130..230 and 0..100,
        // leaves 130..140 by 10..30. Of the points checked, (135, 20) is in both, (125, 20) only
        // in the outer clip and (135, 40) only in the inner one.
        r.PushScissor(new RectF(130, 0, 100, 100));
        r.DrawRect(new RectF(100, 0, 100, 100), Color.White);
        r.PopScissor();
        r.PopScissor();
        r.DrawTriangles(null, triangle, [0, 1, 2]);
        // The target is cleared to yellow and only its upper 20 rows are painted magenta, so a
        // target drawn or read back upside down would swap the two colours.
        r.BeginRenderTarget(target, Color.FromBytes(255, 255, 0));
        r.DrawRect(new RectF(0, 0, 40, 20), Color.FromBytes(255, 0, 255));
        r.EndRenderTarget();
        r.DrawTexture(target, new RectF(0, 0, 40, 40), new RectF(200, 10, 40, 40), Color.White);
        r.DrawRect(new RectF(260, 10, 40, 40), Color.White.WithAlpha(0.5f));
        r.EndFrame();
        Picture p = Shoot(r);

        Assert.Equal((320, 240), (p.Width, p.Height));
        AssertColour((255, 0, 0), p[30, 30], "rectangle");
        AssertColour((0, 0, 255), p[70, 20], "texture, top-left texel");
        AssertColour((0, 255, 0), p[90, 20], "texture, top-right texel");
        AssertColour((0, 255, 0), p[70, 40], "texture, bottom-left texel");
        AssertColour((255, 255, 255), p[135, 20], "inside both clips");
        AssertColour((0, 0, 0), p[125, 20], "clipped by the inner clip");
        AssertColour((0, 0, 0), p[135, 40], "clipped by the outer clip");
        AssertColour((0, 0, 0), p[110, 60], "outside every clip");
        (byte R, byte G, byte B) corner = p[24, 124];
        // The point is 4 pixels in from the red corner on both axes of an 80-pixel triangle, so
        // red still weighs 1 - 4/80 - 4/80 = 0.9, about 230, and green and blue about 13 each.
        Assert.True(corner.R > 200 && corner.G < 60 && corner.B < 60, $"red corner of the triangle: {corner}");
        // At 20 pixels in on both axes green and blue weigh a quarter each, about 64, well over
        // the limit of 30.
        Assert.True(p[40, 140].G > 30 && p[40, 140].B > 30, $"blended vertex colours inside the triangle: {p[40, 140]}");
        AssertColour((0, 0, 0), p[90, 190], "outside the triangle");
        AssertColour((255, 0, 255), p[220, 15], "render target, drawn part on top");
        AssertColour((255, 255, 0), p[220, 45], "render target, cleared part below");
        AssertColour((128, 128, 128), p[280, 30], "half-transparent white over black");

        var read = new byte[40 * 40 * 4];
        ((Orvane.Engine.Rendering.IRenderTargetReader)r).ReadPixels(target, read);
        // The bytes come back as RGBA with the top row first: the first pixel is from the magenta
        // part, the last from the yellow part.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, read[..4]);
        Assert.Equal(new byte[] { 255, 255, 0, 255 }, read[^4..]);
        // The 16 bytes are just what a 2 x 2 picture needs, so the refusal is about the texture
        // not being a render target, not about the buffer's length.
        Assert.Throws<ArgumentException>(() => ((Orvane.Engine.Rendering.IRenderTargetReader)r).ReadPixels(checker, new byte[16]));
    }

    [DisplayFact]
    public void DrawsCjkTextAndAMissingCharacterAsABox()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;

        // Measuring needs no open frame: these calls come before BeginFrame.
        Vector2 one = r.MeasureText(null, "开", 40);
        Vector2 four = r.MeasureText(null, "开始刷怪", 40);
        Vector2 twoLines = r.MeasureText(null, "开\n始", 40);
        r.BeginFrame(Color.Black);
        r.DrawText(null, "开始", new Vector2(10, 10), 40, Color.White);
        r.DrawText(null, "\uE000", new Vector2(10, 100), 80, Color.White);
        r.EndFrame();
        Picture p = Shoot(r);

        Assert.InRange(one.X, 36, 44);
        // Four full-width characters must measure four times one, within a pixel, so no spacing
        // creeps in between them.
        Assert.InRange(four.X, 4 * one.X - 1, 4 * one.X + 1);
        Assert.InRange(twoLines.Y, 2 * 40 * 1.2f, 2 * 40 * 1.6f);
        int lit = 0;
        for (int y = 10; y < 10 + 60; y++)
        {
            for (int x = 10; x < 10 + 82; x++)
                lit += p[x, y].R > 128 ? 1 : 0;
        }
        // The scanned area holds 82 x 60 = 4920 pixels. The lower bound fails when nothing is
        // drawn, the upper one when the two characters come out as solid 40 x 40 blocks, which
        // would light 3200.
        Assert.InRange(lit, 200, 2400);
        // The box for a character no font has: lit border, dark middle.
        // At 80 pixels per em: 48 x 64 pixels, 5-pixel border, from x 16, standing on the baseline (y 100 + 93).
        Assert.True(p[18, 160].R > 128, $"left edge of the box: {p[18, 160]}");
        // The box reaches from y 129 to 193, so its bottom border covers rows 188 to 193 and row
        // 190 falls inside it.
        Assert.True(p[40, 190].R > 128, $"bottom edge of the box: {p[40, 190]}");
        AssertColour((0, 0, 0), p[40, 160], "inside the box");
    }

    [DisplayFact]
    public void DissolveDiscardsPartOfTheTriangles()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;
        var white = new TestTexture(64, 64);
        // The texture is opaque white throughout, so a dark pixel in the left square can only come
        // from the dissolve.
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
                white.Set(x, y, 255, 255, 255);
        }
        Vertex2D[] quad =
        [
            new(new Vector2(0, 0), new Vector2(0, 0), Color.White),
            new(new Vector2(160, 0), new Vector2(1, 0), Color.White),
            new(new Vector2(160, 160), new Vector2(1, 1), Color.White),
            new(new Vector2(0, 160), new Vector2(0, 1), Color.White),
        ];

        r.BeginFrame(Color.Black);
        r.DrawTriangles(white, quad, [0, 1, 2, 0, 2, 3], dissolve: 0.5f);
        // The same quad moved 160 pixels to the right and drawn without dissolve is the control:
        // it must be lit completely.
        r.DrawTriangles(white, quad.Select(v => v with { Position = v.Position + new Vector2(160, 0) }).ToArray(), [0, 1, 2, 0, 2, 3]);
        r.EndFrame();
        Picture p = Shoot(r);

        int Lit(int x0) => Enumerable.Range(0, 160).Sum(y => Enumerable.Range(x0, 160).Count(x => p[x, y].R > 128));
        Assert.Equal(160 * 160, Lit(160));
        // The exact share that dissolves is left open: between a tenth and nine tenths of the
        // 25600 pixels must remain, which rules out both no effect and a vanished quad.
        Assert.InRange(Lit(0), 160 * 160 / 10, 160 * 160 * 9 / 10);
    }

    [DisplayFact]
    public void OutlinedEllipsesAreShadedQuadsSharingOneDrawCall()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;
        var context = new Orvane.Gui.Drawing.GuiDrawContext(r, null) { Batching = true };
        Color fill = Color.FromBytes(230, 180, 50), line = Color.FromBytes(50, 100, 130);

        r.BeginFrame(Color.Black);
        // 200 x 100 with a 10 px outline; beside it an outline only (transparent fill).
        Assert.True(context.TryDrawEllipse(new RectF(10, 20, 200, 100), fill, line, 10));
        Assert.True(context.TryDrawEllipse(new RectF(220, 20, 80, 80), Color.Clear, Color.White, 6));
        // A grid of 50 columns and 20 rows that ends at (310, 230), inside the window. The cast to
        // byte wraps, so number 300 gets red 44. The changing fills show that a new colour does
        // not start a new draw call.
        for (int i = 0; i < 1000; i++)
            Assert.True(context.TryDrawEllipse(new RectF(10 + (i % 50 * 6), 150 + (i / 50 * 4), 6, 4), Color.FromBytes((byte)i, 0, 255), Color.White, 1));
        // Flush must come before EndFrame, so that the batched shapes belong to the frame being
        // measured.
        context.Flush();
        r.EndFrame();
        Picture p = Shoot(r);

        // All 1002 ellipses, of three sizes and many colours, must share one call. The counters
        // describe the last frame, so they are read before the next one begins.
        Assert.Equal(1, backend.WindowRenderer.DrawCallsLastFrame);
        Assert.True(backend.WindowRenderer.SubmitMillisecondsLastFrame > 0, "the draw call's time is measured");
        Assert.True(backend.WindowRenderer.PresentMillisecondsLastFrame > 0, "presenting is measured");
        AssertColour((230, 180, 50), p[110, 70], "centre");
        // The ellipse spans x 10 to 210 and y 20 to 120, so its 10-pixel outline ends at x 20 on
        // the left and y 30 at the top. The fill is probed a few pixels past those edges.
        AssertColour((230, 180, 50), p[28, 70], "just inside the outline, left");
        AssertColour((230, 180, 50), p[110, 33], "just inside the outline, top");
        AssertColour((50, 100, 130), p[15, 70], "outline, left");
        AssertColour((50, 100, 130), p[204, 70], "outline, right");
        AssertColour((50, 100, 130), p[110, 25], "outline, top");
        AssertColour((50, 100, 130), p[110, 115], "outline, bottom");
        // Inside the bounding rectangle but outside the curve: (96/100)² + (46/50)² is about 1.77,
        // and anything above 1 is outside.
        AssertColour((0, 0, 0), p[14, 24], "outside, in the box's corner");
        AssertColour((0, 0, 0), p[110, 17], "outside, above");
        AssertColour((0, 0, 0), p[260, 60], "inside an outline-only ellipse");
        AssertColour((255, 255, 255), p[223, 60], "its outline");

        // An empty frame submits nothing, so its time must be exactly 0 and not the figure left
        // from the frame before.
        r.BeginFrame(Color.Black);
        r.EndFrame();
        Assert.Equal(0, backend.WindowRenderer.SubmitMillisecondsLastFrame);
    }

    [DisplayFact]
    public void OpaqueRunsAreDrawnWithoutBlendingAndLookTheSame()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;
        var blue = new TestTexture(2, 2);
        var holed = new TestTexture(2, 2);
        // Both textures are blue, but holed has alpha 0 in texel (0, 0). Stretched over 40 pixels,
        // that texel covers the probe at (30, 30) and texel (1, 1) the one at (50, 50).
        for (int i = 0; i < 4; i++)
        {
            blue.Set(i % 2, i / 2, 0, 0, 255);
            holed.Set(i % 2, i / 2, 0, 0, 255, i == 0 ? (byte)0 : (byte)255);
        }
        Vertex2D[] quad =
        [
            new(new Vector2(20, 20), Vector2.Zero, Color.Green),
            new(new Vector2(60, 20), Vector2.UnitX, Color.Green),
            new(new Vector2(60, 60), Vector2.One, Color.Green),
            new(new Vector2(20, 60), Vector2.UnitY, Color.Green),
        ];
        var area = new RectF(20, 20, 40, 40);
        // Each case is one frame over red: what is drawn over (20, 20) to (60, 60), the draw calls
        // made with blending off, and the colours at (30, 30) and (50, 50).
        (string Name, Action Draw, int OpaqueCalls, (byte, byte, byte) At30, (byte, byte, byte) At50)[] cases =
        [
            ("opaque texture", () => r.DrawTexture(blue, new RectF(0, 0, 2, 2), area, Color.White), 1, (0, 0, 255), (0, 0, 255)),
            ("opaque texture, half-transparent tint", () => r.DrawTexture(blue, new RectF(0, 0, 2, 2), area, Color.White.WithAlpha(0.5f)),
                0, (128, 0, 128), (128, 0, 128)),
            ("texture with a see-through texel", () => r.DrawTexture(holed, new RectF(0, 0, 2, 2), area, Color.White), 0, (255, 0, 0), (0, 0, 255)),
            ("opaque rectangle, then a half-transparent one in the same run", () =>
            {
                // The two rectangles touch but do not overlap. They share one draw call, so a
                // single half-transparent colour makes the whole run blend and the count of opaque
                // calls is 0.
                r.DrawRect(new RectF(20, 20, 20, 20), Color.FromBytes(0, 255, 0));
                r.DrawRect(new RectF(40, 40, 20, 20), Color.White.WithAlpha(0.5f));
            }, 0, (0, 255, 0), (255, 128, 128)),
            ("opaque untextured triangles", () => r.DrawTriangles(null, quad, [0, 1, 2, 0, 2, 3]), 1, (0, 255, 0), (0, 255, 0)),
            // Cutting by alpha keeps what is beneath an opaque pixel; writing it unblended would not.
            ("opaque texture while cutting by alpha", () =>
            {
                ((ILayerRenderer)r).SetBlend(LayerBlend.CutByAlpha);
                r.DrawTexture(blue, new RectF(0, 0, 2, 2), area, Color.White);
                ((ILayerRenderer)r).SetBlend(LayerBlend.Normal);
            }, 0, (255, 0, 0), (255, 0, 0)),
        ];

        foreach (var (name, draw, opaqueCalls, at30, at50) in cases)
        {
            r.BeginFrame(Color.Red);
            draw();
            r.EndFrame();
            Picture p = Shoot(r);

            // The total is checked as well as the opaque count, since a run split in two could
            // look right on screen.
            Assert.True(backend.WindowRenderer.DrawCallsLastFrame == 1, $"{name}: {backend.WindowRenderer.DrawCallsLastFrame} draw calls");
            Assert.True(opaqueCalls == backend.WindowRenderer.OpaqueDrawCallsLastFrame,
                $"{name}: {backend.WindowRenderer.OpaqueDrawCallsLastFrame} draw calls without blending, {opaqueCalls} expected");
            AssertColour(at30, p[30, 30], $"{name}, at (30, 30)");
            AssertColour(at50, p[50, 50], $"{name}, at (50, 50)");
            AssertColour((255, 0, 0), p[70, 70], $"{name}, outside");
        }
    }

    [DisplayFact]
    public void AudioWithoutASoundDeviceStillRunsVoicesForTheirLength()
    {
        using RaylibBackend backend = Open();
        IAudioDevice audio = backend.Audio;
        var tone = new TestSound(0.5f);

        // Voices advance by the seconds passed to Update, so the test needs no waiting. After 0.6
        // seconds the single voice has passed its 0.5 and ended, while the looped one stands at
        // 0.25 + 0.6 - 0.5 = 0.35.
        int once = audio.Play(tone, 1f, loop: false);
        int looped = audio.Play(tone, 0.5f, loop: true, startSeconds: 0.25f);
        audio.Update(0.3f);
        bool bothPlaying = audio.IsPlaying(once) && audio.IsPlaying(looped);
        audio.Update(0.3f);

        Assert.True(bothPlaying);
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looped));
        Assert.InRange(audio.GetTime(looped), 0.34f, 0.36f);
        // Releasing the sound also ends a voice that is still looping on it and clears the
        // backend's data on the sound.
        audio.Release(tone);
        Assert.False(audio.IsPlaying(looped));
        Assert.Null(tone.BackendData);
    }

    [DisplayFact]
    public void AFrameOfRectanglesTexturesTrianglesAndKnownTextAllocatesNothing()
    {
        using RaylibBackend backend = Open();
        IRenderer r = backend.Renderer;
        backend.WindowRenderer.KeepLastFrame = false;
        var texture = new TestTexture(4, 4);
        // The vertex and index arrays are created once, outside Frame, so the test's own
        // allocations stay out of the count.
        Vertex2D[] triangle = [new(new Vector2(0, 0), Vector2.Zero, Color.Red), new(new Vector2(50, 0), Vector2.One, Color.Green), new(new Vector2(0, 50), Vector2.UnitY, Color.Blue)];
        int[] indices = [0, 1, 2];
        void Frame()
        {
            backend.Window.PollEvents();
            backend.Input.Poll();
            r.BeginFrame(Color.Black);
            r.DrawRect(new RectF(1, 1, 10, 10), Color.White);
            r.DrawTexture(texture, new RectF(0, 0, 4, 4), new RectF(20, 20, 40, 40), Color.White);
            r.DrawTriangles(texture, triangle, indices);
            r.PushScissor(new RectF(0, 0, 100, 100));
            r.DrawText(null, "Orvane 开始刷怪", new Vector2(10, 100), 24, Color.White);
            r.MeasureText(null, "Orvane 开始刷怪", 24);
            r.PopScissor();
            r.EndFrame();
        }
        // Two frames run unmeasured first, so that work done only on first use, such as preparing
        // the texture and the text, is not counted.
        Frame();
        Frame();

        // The counter covers this thread only and the limit is exact: a single small object in any
        // of the ten frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void WindowResizesAndRefusesEmptySizes()
    {
        using RaylibBackend backend = Open();
        IWindow window = backend.Window;
        Assert.Equal((320, 240), (window.Width, window.Height));

        window.SetSize(360, 640);
        // The new size can arrive some time after the request, so events are polled for up to ten
        // rounds of 20 ms. If it never comes the loop just ends and the assertion below fails.
        for (int i = 0; i < 10 && window.Height != 640; i++)
        {
            window.PollEvents();
            Thread.Sleep(20);
        }

        Assert.Equal((360, 640), (window.Width, window.Height));
        Assert.False(window.ShouldClose);
        Assert.Throws<ArgumentOutOfRangeException>(() => window.SetSize(0, 100));
    }

    [DisplayFact]
    public void ScreenshotRefusesWhenFramesAreNotKept()
    {
        using RaylibBackend backend = Open();
        backend.WindowRenderer.KeepLastFrame = false;
        backend.Renderer.BeginFrame(Color.Black);
        backend.Renderer.EndFrame();

        // The message must name the option, so that a caller learns which setting the screenshot
        // needs.
        var e = Assert.Throws<InvalidOperationException>(() => backend.Renderer.Screenshot(Path.Combine(_dir, "x.png")));
        Assert.Contains("KeepLastFrame", e.Message);
        // The frame has already ended, and drawing outside BeginFrame and EndFrame is refused.
        Assert.Throws<InvalidOperationException>(() => backend.Renderer.DrawRect(new RectF(0, 0, 1, 1), Color.White));
    }
}
