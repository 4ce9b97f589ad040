/*
 * Paints a still title picture afresh in every render phase while the behaviour is enabled.
 * OnCreated prepares what stays constant: star positions in design units, the index list of the
 * glow fan and the footer text. OnEnabled hands Draw to the current runtime and OnDisabled takes
 * it back. Draw derives scale and origin from the present window size each time, so a resize needs
 * no handling, and it refills the same vertex arrays. Later calls paint over earlier ones, so
 * their order is the stacking order.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Desktop;

/// <summary>
/// The first screen until the game's own views take over: the name of the game and a Chinese
/// line on a night-sky gradient, laid out on the 1080 x 1920 design size and scaled to fit the
/// window, centred. Draws in the engine's render phase while enabled.
/// </summary>
public sealed class TitleScreen : Behaviour
{
    public const float DesignWidth = 1080f, DesignHeight = 1920f;

    private static readonly Color Top = Color.ParseHex("#141c3a");
    private static readonly Color Bottom = Color.ParseHex("#5a2a6a");
    private static readonly Color Glow = Color.ParseHex("#8f7bff40");
    private static readonly Color Gold = Color.ParseHex("#ffd54a");
    private static readonly Color ButtonFill = Color.ParseHex("#7a1f2b");
    private static readonly Color Star = Color.ParseHex("#b8c8ff99");
    private static readonly Color Footer = Color.ParseHex("#c9c3e6");
    /// <summary>
    /// Two triangles that share the diagonal from corner 0 to corner 2.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private const int GlowSegments = 48;

    private readonly Vertex2D[] _background = new Vertex2D[4];
    /// <summary>
    /// Slot 0 is the centre of a triangle fan; slots 1 to 48 are its rim.
    /// </summary>
    private readonly Vertex2D[] _glow = new Vertex2D[GlowSegments + 1];
    private readonly int[] _glowIndices = new int[GlowSegments * 3];
    private readonly Vector2[] _stars = new Vector2[36];
    /// <summary>
    /// Kept in a field so that RemovePhase gets the same delegate that AddPhase got.
    /// </summary>
    private Action? _draw;
    private string _footer = "";

    /// <summary>The big line.</summary>
    public string title = "Orvane";

    /// <summary>The line under it, in Chinese.</summary>
    public string tagline = "开始刷怪";

    protected override void OnCreated()
    {
        // The fixed seed puts the stars in the same places on each start.
        var random = new Random(20251223);
        for (int i = 0; i < _stars.Length; i++)
            _stars[i] = new Vector2((float)random.NextDouble() * DesignWidth, (float)random.NextDouble() * DesignHeight);
        for (int i = 0; i < GlowSegments; i++)
        {
            _glowIndices[i * 3] = 0;
            _glowIndices[i * 3 + 1] = 1 + i;
            // The modulo closes the circle: for i = 47 it gives 1 + 48 % 48 = 1, so the last
            // triangle is 0, 48, 1.
            _glowIndices[i * 3 + 2] = 1 + (i + 1) % GlowSegments;
        }
        _footer = "v" + Application.Version;
    }

    protected override void OnEnabled()
    {
        _draw ??= Draw;
        EngineRuntime.Current?.AddPhase(FramePhase.Render, _draw);
    }

    protected override void OnDisabled()
    {
        if (_draw != null)
            EngineRuntime.Current?.RemovePhase(FramePhase.Render, _draw);
    }

    private void Draw()
    {
        IRenderer r = EngineRuntime.Current!.Backend.Renderer;
        float w = Screen.Width, h = Screen.Height;
        // The tighter axis decides, so the whole design area stays visible. A 1920 x 1080 window
        // gives min(1.78, 0.5625) = 0.5625, a picture 607.5 pixels wide and an origin at x =
        // 656.25, y = 0.
        float s = MathF.Min(w / DesignWidth, h / DesignHeight);
        var origin = new Vector2((w - DesignWidth * s) / 2, (h - DesignHeight * s) / 2);
        Vector2 At(float x, float y) => origin + new Vector2(x, y) * s;

        // The gradient uses raw window corners instead of At, so it also fills the margins beside
        // the scaled design area.
        _background[0] = new Vertex2D(new Vector2(0, 0), Vector2.Zero, Top);
        _background[1] = new Vertex2D(new Vector2(0, h), Vector2.Zero, Bottom);
        _background[2] = new Vertex2D(new Vector2(w, h), Vector2.Zero, Bottom);
        _background[3] = new Vertex2D(new Vector2(w, 0), Vector2.Zero, Top);
        r.DrawTriangles(null, _background, QuadIndices);

        foreach (Vector2 star in _stars)
        {
            Vector2 p = At(star.X, star.Y);
            // Below a scale of 0.3 the lower bound takes over and keeps the stars from shrinking
            // out of sight.
            float size = MathF.Max(1.5f, 5 * s);
            r.DrawRect(new RectF(p.X, p.Y, size, size), Star);
        }

        Vector2 centre = At(DesignWidth / 2, 640);
        float radius = 420 * s;
        _glow[0] = new Vertex2D(centre, Vector2.Zero, Glow);
        for (int i = 0; i < GlowSegments; i++)
        {
            float a = MathF.Tau * i / GlowSegments;
            // The rim has the centre's colour at zero alpha, so interpolation across each triangle
            // produces the soft fade.
            _glow[1 + i] = new Vertex2D(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, Vector2.Zero, Glow.WithAlpha(0f));
        }
        r.DrawTriangles(null, _glow, _glowIndices);

        // Only Y is taken from At; DrawCentred centres over the full window width, which matches
        // because the design area is itself centred.
        DrawCentred(r, title, 150 * s, At(DesignWidth / 2, 540).Y, w, Color.White);
        Vector2 bar = At(DesignWidth / 2 - 170, 800);
        r.DrawRect(new RectF(bar.X, bar.Y, 340 * s, MathF.Max(2, 8 * s)), Gold);

        Vector2 button = At(300, 990);
        float bw = 480 * s, bh = 170 * s, edge = MathF.Max(2, 6 * s);
        r.DrawRect(new RectF(button.X, button.Y, bw, bh), ButtonFill);
        r.DrawRect(new RectF(button.X, button.Y, bw, edge), Gold);
        // The lower and right strips are moved inward by their thickness, so the frame stays
        // within the button's rectangle.
        r.DrawRect(new RectF(button.X, button.Y + bh - edge, bw, edge), Gold);
        r.DrawRect(new RectF(button.X, button.Y, edge, bh), Gold);
        r.DrawRect(new RectF(button.X + bw - edge, button.Y, edge, bh), Gold);
        float taglineSize = 72 * s;
        DrawCentred(r, tagline, taglineSize, button.Y + (bh - r.MeasureText(null, tagline, taglineSize).Y) / 2, w, Gold);

        DrawCentred(r, _footer, 30 * s, At(0, 1800).Y, w, Footer);
    }

    private static void DrawCentred(IRenderer r, string text, float size, float top, float width, Color color)
    {
        // The position is rounded to whole pixels. Text wider than the window gets a negative x
        // and overhangs equally on both sides.
        Vector2 extent = r.MeasureText(null, text, size);
        r.DrawText(null, text, new Vector2(MathF.Round((width - extent.X) / 2), MathF.Round(top)), size, color);
    }
}
