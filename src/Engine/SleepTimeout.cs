namespace Orvane.Engine;

/// <summary>Special values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting applies.</summary>
    public const int SystemSetting = -2;
}
