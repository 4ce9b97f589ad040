namespace Orvane.Engine.Backends;

/// <summary>The window the game draws into.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>True once the user asked to close the window; the run should end.</summary>
    bool ShouldClose { get; }

    /// <summary>True while the window has the input focus.</summary>
    bool IsFocused { get; }

    /// <summary>True while the window is minimised; the engine reports the application as paused meanwhile.</summary>
    bool IsMinimized { get; }

    /// <summary>The window title.</summary>
    string Title { get; set; }

    /// <summary>Processes pending window-system events; called once at the start of every frame.</summary>
    void PollEvents();

    /// <summary>Resizes the drawable area; refuses sizes below 1 × 1 with <see cref="ArgumentOutOfRangeException"/>.</summary>
    void SetSize(int width, int height);
}
