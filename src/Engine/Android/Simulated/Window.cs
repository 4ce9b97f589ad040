/*
 * Keeps one decor view for its lifetime, so repeated calls return the same instance.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.view.Window".</summary>
[AndroidClass("android.view.Window")]
public sealed class Window
{
    private readonly View _decorView = new();

    internal Window() { }

    public View GetDecorView() => _decorView;
}
