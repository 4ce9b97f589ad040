namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.view.View" (the window's decor view).</summary>
[AndroidClass("android.view.View")]
public sealed class View
{
    internal View() { }

    public WindowInsets GetRootWindowInsets() => new();
}
