namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.view.WindowInsets"; the cut-out comes from the environment.</summary>
[AndroidClass("android.view.WindowInsets")]
public sealed class WindowInsets
{
    internal WindowInsets() { }

    /// <summary>Null when the environment lists no cut-out, as on a display without one.</summary>
    public DisplayCutout? GetDisplayCutout()
    {
        var cutOuts = AndroidRuntime.Environment.CutOuts;
        return cutOuts.Count == 0 ? null : new DisplayCutout(cutOuts);
    }
}
