namespace Orvane.EndToEnd.Tests.Content;

/// <summary>A test that opens a window in the test process itself; skipped, with the reason, when
/// the process has no display (scripts/test.sh runs the tests under xvfb-run when there is none).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display in this process: run under xvfb-run (bash scripts/test.sh does) to open the window";
    }
}
