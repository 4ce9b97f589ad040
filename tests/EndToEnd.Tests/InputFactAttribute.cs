namespace Orvane.EndToEnd.Tests;

/// <summary>A test that sends real pointer and key events to a window; skipped, with the reason, without a display or xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY in the test process; bash scripts/test.sh runs the tests on a virtual screen";
        else if (!File.Exists("/usr/bin/xdotool"))
            Skip = "xdotool is not installed (bash scripts/prereqs.sh installs it)";
    }
}
