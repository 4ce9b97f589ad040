/*
 * Reads the options, then runs a window of bouncing sprites for a warm-up and a timed stretch,
 * prints one tab-separated line and exits. LoadContent creates the texture and the starting
 * motion, Update moves the sprites, and Draw both renders them and does the measuring. The count
 * of drawn frames decides when the readings start and when the result is printed.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// One timed run of the moving-sprite scene on the peer framework, printing the same line as
// "Bench sprites": name, sprites, multisampling, frames per second, ms per frame, bytes per frame, draw calls,
// processor ms per frame over all threads.
int count = 1000, frames = 600, msaa = 0, width = 800, height = 600;
// Options come in name and value pairs from index 1; args[0] is skipped, and a last name without a
// value is ignored.
for (var i = 1; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--count": count = value; break;
        case "--frames": frames = value; break;
        case "--msaa": msaa = value; break;
        case "--width": width = value; break;
        case "--height": height = value; break;
        default: throw new ArgumentException($"Unknown option {args[i]}.");
    }
}
using var game = new SpriteScene(count, frames, msaa, width, height);
game.Run();
return 0;

internal sealed class SpriteScene : Game
{
    private const int WarmUpFrames = 120;
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _count, _frames, _msaa;
    /// <summary>
    /// The fixed seed repeats the same positions and directions on each run with the same count and
    /// viewport.
    /// </summary>
    private readonly Random _random = new(7);
    private Vector2[] _positions = [];
    private Vector2[] _velocities = [];
    private Texture2D? _texture;
    private SpriteBatch? _batch;
    private int _drawn;
    /// <summary>
    /// Overwritten after each frame, so the printed figure is that of the last timed frame, not a
    /// sum.
    /// </summary>
    private long _drawCalls;
    private long _start, _bytes;
    private TimeSpan _cpu;

    public SpriteScene(int count, int frames, int msaa, int width, int height)
    {
        (_count, _frames, _msaa) = (count, frames, msaa);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = msaa > 0,
        };
        // PreferMultiSampling only switches multisampling on or off; the sample count has to be
        // set while the device settings are prepared.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = msaa;
        // Together with the disabled vertical sync this lets frames follow one another without a
        // cap, with one Update for each Draw.
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _texture = new Texture2D(GraphicsDevice, 64, 64);
        var pixels = new Color[64 * 64];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                pixels[(y * 64) + x] = new Color(x * 4, y * 4, 160, 255);
            }
        }
        _texture.SetData(pixels);
        _batch = new SpriteBatch(GraphicsDevice);
        int w = GraphicsDevice.Viewport.Width, h = GraphicsDevice.Viewport.Height;
        _positions = new Vector2[_count];
        _velocities = new Vector2[_count];
        for (var i = 0; i < _count; i++)
        {
            _positions[i] = new Vector2(_random.Next(0, w), _random.Next(0, h));
            var angle = _random.NextSingle() * MathF.Tau;
            _velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // The step ignores real time, so a sprite covers 120 / 60 = 2 pixels per frame at any
        // frame rate.
        const float delta = 1f / 60f;
        int w = GraphicsDevice.Viewport.Width, h = GraphicsDevice.Viewport.Height;
        for (var i = 0; i < _positions.Length; i++)
        {
            // References into the arrays, so the changes below are stored without copying back.
            ref var p = ref _positions[i];
            ref var v = ref _velocities[i];
            p += v * delta;
            // The position is not clamped; the reversed velocity brings it back. At width 800, 799
            // moves to 801, turns, and returns to 799.
            if (p.X < 0 || p.X > w)
            {
                v.X = -v.X;
            }
            if (p.Y < 0 || p.Y > h)
            {
                v.Y = -v.Y;
            }
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Readings are taken on entering Draw, before the frame is counted. With 600 frames they
        // fall at counts 120 and 720, so 600 whole frames lie between them, updates and presenting
        // included.
        if (_drawn == WarmUpFrames)
        {
            // Reading the processor time allocates, so it comes outside the byte count.
            _cpu = Process.GetCurrentProcess().TotalProcessorTime;
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            // The clock is read last here and first at the end, which keeps the other readings out
            // of the timed span.
            _start = Stopwatch.GetTimestamp();
        }
        else if (_drawn == WarmUpFrames + _frames)
        {
            var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpu).TotalMilliseconds / _frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peer-sprites\t{_count}\t{_msaa}\t{_frames / seconds:F1}\t{seconds * 1000 / _frames:F3}\t{bytes / (double)_frames:F1}\t{_drawCalls}\t{cpuMs:F2}"));
            // Exit only requests the end, so the rest of this Draw still runs, after the figures
            // were taken.
            Exit();
        }
        _drawn++;
        GraphicsDevice.Clear(Color.Black);
        // Half of the 64-pixel texture, so a position marks the sprite's centre.
        var origin = new Vector2(32, 32);
        _batch!.Begin();
        for (var i = 0; i < _positions.Length; i++)
        {
            _batch.Draw(_texture, _positions[i], null, Color.White, 0f, origin, 1f, SpriteEffects.None, 0f);
        }
        _batch.End();
        // Begin's default mode holds sprites back until End, so the count is complete only after
        // it.
        _drawCalls = GraphicsDevice.Metrics.DrawCount;
        base.Draw(gameTime);
    }
}
