namespace Orvane.Skeletal.Tests;

/// <summary>A test that opens a window; skipped, with the reason, when the process has no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY in the test process; bash scripts/test.sh runs the tests on a virtual screen";
        }
    }
}
