using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// The game window: resizable, portrait (540 x 960 unless told otherwise), with a minimum size so
/// it cannot collapse. Closing it makes <see cref="ShouldClose"/> true, which ends the run.
/// Only one window exists per process.
/// </summary>
public sealed partial class RaylibWindow : IDisposable
{
    /// <summary>Default client size, half the game's 1080 x 1920 design size.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private static bool s_open;
    private readonly RaylibRenderer _renderer;
    private string _title;

    internal RaylibWindow(string title, int width, int height, RaylibRenderer renderer)
    {
        if (s_open)
            throw new InvalidOperationException("A window is already open in this process.");
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _renderer = renderer;
        _title = title;
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened (display '{Environment.GetEnvironmentVariable("DISPLAY")}'); run on a display or under xvfb-run, or pass --headless.");
        s_open = true;
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        // Frames are paced by FramePacer, not by the library's own wait in EndDrawing.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
    }

    private int CurrentWidth => Raylib_cs.Raylib.GetScreenWidth();

    private int CurrentHeight => Raylib_cs.Raylib.GetScreenHeight();

    private bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    private string CurrentTitle
    {
        get => _title;
        set
        {
            _title = value ?? "";
            Raylib_cs.Raylib.SetWindowTitle(_title);
        }
    }

    /// <summary>Handles window and input events, unless presenting the last frame already did.</summary>
    private void Poll()
    {
        if (!_renderer.PresentedThisFrame)
            Raylib_cs.Raylib.PollInputEvents();
        _renderer.PresentedThisFrame = false;
    }

    private void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Raylib_cs.Raylib.SetWindowSize(width, height);
    }

    public void Dispose()
    {
        if (!s_open)
            return;
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        s_open = false;
    }
}
