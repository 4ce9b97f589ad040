namespace HotFix_Orvane;

/// <summary>The game's pause switch and time scale.</summary>
public static class App
{
    private static float mTimeScale = 1f;

    /// <summary>Whether the game is paused.</summary>
    public static bool IsPause { get; private set; }

    /// <summary>Pauses (time scale 0, module timers stopped) or resumes (the last <see cref="SetTimeScale"/> value) the game.</summary>
    public static void SetPause(bool isPause)
    {
        IsPause = isPause;
        Orvane.Engine.Time.TimeScale = isPause ? 0f : mTimeScale;
        Main.isPauseUpdate = isPause;
    }

    /// <summary>Stores <paramref name="timeScale"/> for resuming and applies it to the engine at once, even while paused; refuses negative or non-finite values.</summary>
    public static void SetTimeScale(float timeScale)
    {
        if (!float.IsFinite(timeScale) || timeScale < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(timeScale), timeScale, "The time scale must be a finite number of 0 or more.");
        }
        mTimeScale = timeScale;
        Orvane.Engine.Time.TimeScale = timeScale;
    }
}
