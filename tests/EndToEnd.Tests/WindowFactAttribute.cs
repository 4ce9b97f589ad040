namespace Orvane.EndToEnd.Tests;

/// <summary>A test that needs a window; skipped, with the reason, only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopApp.NoDisplayReason is { } reason)
            Skip = reason;
    }
}
