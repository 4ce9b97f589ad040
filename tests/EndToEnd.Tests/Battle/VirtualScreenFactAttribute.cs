namespace Orvane.EndToEnd.Tests.Battle;

/// <summary>A test that starts an X server of its own and taps a window with xdotool; skipped, with the reason, when either is missing.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (!File.Exists(VirtualScreen.Server))
            Skip = "Xvfb is not installed (bash scripts/prereqs.sh installs it)";
        else if (!File.Exists(VirtualScreen.Xdotool))
            Skip = "xdotool is not installed (bash scripts/prereqs.sh installs it)";
    }
}
