/*
 * Runs the engine on a real window, or on a null backend when headless, and fills it with ellipses
 * or moving sprites to be timed. A caller constructs it, adds a scene, then calls Frame repeatedly
 * and reads the figures of the last frame from the window's renderer. Sprites are kept in a list
 * with their velocities, which Frame advances before the engine draws. Dispose tears down the
 * interface, engine, window and temporary directory.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using Orvane.Gui;

namespace Orvane.Bench.Rendering;

/// <summary>An engine on a real window (needs a display or a virtual one) with scenes to draw.</summary>
internal sealed class WindowScene : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvane-bench-window", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Velocities live here beside the transforms; Frame changes them in place.
    /// </summary>
    private readonly List<(Transform Transform, Vector2 Velocity)> _moving = [];
    /// <summary>
    /// Fixed seed: the same calls in the same order give the same layout at the same screen size.
    /// </summary>
    private readonly Random _random = new(7);

    public WindowScene(int width, int height, int multisampling, bool headless = false)
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Resources"));
        // Window is assigned only in the second branch, so it stays null when headless and the
        // figures below fall back to 0. The font search is skipped then too.
        IPlatformBackend backend = headless ? new NullBackend(width, height) : Window = new RaylibBackend(new RaylibBackendOptions
        {
            Title = "bench",
            Width = width,
            Height = height,
            FontPath = FindFont(),
            Multisampling = multisampling,
            Log = _ => { },
        });
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(_root, "assets"),
            PersistentDataDirectory = Path.Combine(_root, "data"),
            Backend = backend,
            WriteLogFile = false,
        });
    }

    /// <summary>The window backend; null when headless.</summary>
    public RaylibBackend? Window { get; }

    public EngineRuntime Runtime { get; }

    public int DrawCalls => Window?.WindowRenderer.DrawCallsLastFrame ?? 0;

    public int VerticesPerFrame => Window?.WindowRenderer.VerticesLastFrame ?? 0;

    /// <summary>Milliseconds of the last frame in draw calls; 0 when headless.</summary>
    public double SubmitMilliseconds => Window?.WindowRenderer.SubmitMillisecondsLastFrame ?? 0;

    /// <summary>Milliseconds of the last frame in presenting; 0 when headless.</summary>
    public double PresentMilliseconds => Window?.WindowRenderer.PresentMillisecondsLastFrame ?? 0;

    /// <summary>Outlined ellipses on the interface root (1080 x 1920 design size).</summary>
    public void AddEllipses(int count)
    {
        var stage = GuiRoot.Attach(Runtime);
        for (var i = 0; i < count; i++)
        {
            var graph = new GuiGraph();
            graph.SetSize(60, 40);
            // The ranges keep each 60 x 40 ellipse inside the design size: the largest x is 1019,
            // ending at 1079, and the largest y 1879, ending at 1919.
            graph.SetXY(_random.Next(0, 1020), _random.Next(0, 1880));
            graph.DrawEllipse(3, new Color(0.9f, 0.7f, 0.2f), new Color(0.2f, 0.4f, 0.5f));
            stage.AddChild(graph);
        }
    }

    /// <summary>Sprites of one 64 x 64 texture under an orthographic camera of one unit per pixel; they move every frame.</summary>
    public void AddSprites(int count)
    {
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        // The orthographic size is half the visible height, so a 600-pixel screen gets 300 and one
        // unit covers one pixel.
        camera.OrthographicSize = Screen.Height / 2f;
        var texture = new Texture2D(64, 64) { Name = "sprite" };
        var pixels = new Color32[64 * 64];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                pixels[(y * 64) + x] = new Color32((byte)(x * 4), (byte)(y * 4), 160, 255);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        // One sprite shared by all the objects, so they draw from the same texture.
        var sprite = new Sprite(texture, new SpriteRect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 1f, "sprite");
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("s");
            // The camera looks at the origin, so positions run either side of zero: a width of 800
            // gives x from -400 to 399.
            obj.Transform.Position = new Vector3(_random.Next(-Screen.Width / 2, Screen.Width / 2), _random.Next(-Screen.Height / 2, Screen.Height / 2), 0);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            var angle = _random.NextSingle() * MathF.Tau;
            _moving.Add((obj.Transform, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f));
        }
    }

    /// <summary>Moves the sprites (bouncing at the edges) and runs one frame.</summary>
    public void Frame(float delta)
    {
        // Read again on each frame, so the edges follow the current screen size.
        float halfW = Screen.Width / 2f, halfH = Screen.Height / 2f;
        // The span gives references to the list's own entries; through the indexer a velocity
        // change would reach only a copy. The list must not grow while the span is in use.
        var moving = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moving);
        for (var i = 0; i < moving.Length; i++)
        {
            ref var m = ref moving[i];
            var p = m.Transform.Position;
            p.X += m.Velocity.X * delta;
            p.Y += m.Velocity.Y * delta;
            // The sprite may pass the edge by one step before it turns: with a half width of 400
            // and a delta of 1/60, 399 moves to 401, and the next frame returns it to 399.
            if (p.X < -halfW || p.X > halfW)
            {
                m.Velocity.X = -m.Velocity.X;
            }
            if (p.Y < -halfH || p.Y > halfH)
            {
                m.Velocity.Y = -m.Velocity.Y;
            }
            // p is a local copy, so the move takes effect only when assigned back.
            m.Transform.Position = p;
        }
        // Runs after the moves, so this frame shows the new positions.
        Runtime.RunFrame(delta);
    }

    public void Dispose()
    {
        // Takes down the users before what they use: interface, engine, window, then files. The
        // root is null if none was attached, as with a scene of sprites only.
        GuiRoot.Instance?.Detach();
        Runtime.Shutdown();
        Window?.Dispose();
        try
        {
            // An IOException, such as from a file still open, leaves the directory behind instead
            // of failing the run; other exceptions pass through.
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the program's directory to the drive root and returns the first match, so the
    /// nearest assets directory holding the font wins.
    /// </summary>
    private static string FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "assets", GuiRoot.DefaultFontFile);
            if (File.Exists(font))
            {
                return font;
            }
        }
        throw new FileNotFoundException("The shipped font was not found above the benchmark's directory.");
    }
}
