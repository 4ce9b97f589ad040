namespace Orvane.Engine;

/// <summary>The screen (the window on desktop). Sizes follow the backend's window every frame.</summary>
public static class Screen
{
    private static int _width = 540;
    private static int _height = 960;

    /// <summary>Width in pixels.</summary>
    public static int Width => _width;

    /// <summary>Height in pixels.</summary>
    public static int Height => _height;

    /// <summary>Seconds before the screen dims, or <see cref="Engine.SleepTimeout.NeverSleep"/> / <see cref="Engine.SleepTimeout.SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen on desktop.</summary>
    public static RectF SafeArea => new(0f, 0f, _width, _height);

    /// <summary>Areas covered by display cut-outs; none on desktop.</summary>
    public static RectF[] CutOuts => Array.Empty<RectF>();

    /// <summary>Dots per inch of the screen.</summary>
    public static float Dpi { get; internal set; } = 96f;

    internal static void SetSize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    internal static void Reset()
    {
        _width = 540;
        _height = 960;
        SleepTimeout = Engine.SleepTimeout.SystemSetting;
        Dpi = 96f;
    }
}
