using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// The game window: resizable, portrait (540 x 960 unless told otherwise), with a minimum size so
/// it cannot collapse. Closing it makes <see cref="ShouldClose"/> true, which ends the run. Only
/// one window exists per process.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    /// <summary>Default client size, half the game's 1080 x 1920 design size.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private readonly RaylibRenderer _renderer;
    private string _title;

    internal RaylibWindow(string title, int width, int height, int multisampling, RaylibRenderer renderer)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _renderer = renderer;
        _title = title;
        Raylib_cs.Raylib.SetConfigFlags(multisampling == 4 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            throw new InvalidOperationException(
                $"The window could not be opened on display '{display}'; run on a display or under xvfb-run, or pass --headless.");
        }
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        // Frames are paced by FramePacer, not by the native library's wait in EndDrawing.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        WindowCloseLatch.Reset();
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public bool ShouldClose
    {
        get
        {
            WindowCloseLatch.Observe();
            return WindowCloseLatch.Requested;
        }
    }

    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            Raylib_cs.Raylib.SetWindowTitle(_title);
        }
    }

    /// <summary>Handles window and input events, unless presenting the last frame already did (which keeps key-press edges).</summary>
    public void PollEvents()
    {
        if (!_renderer.PresentedSincePoll)
            WindowCloseLatch.Poll();
        _renderer.PresentedSincePoll = false;
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Raylib_cs.Raylib.SetWindowSize(width, height);
    }
}
