/*
 * Converts cut-outs given as position and size into edge-based rectangles once, at construction:
 * (10, 0, 100, 30) becomes Rect(10, 0, 110, 30).
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.view.DisplayCutout".</summary>
[AndroidClass("android.view.DisplayCutout")]
public sealed class DisplayCutout
{
    private readonly JavaList _rects;

    internal DisplayCutout(IReadOnlyList<(int Left, int Top, int Width, int Height)> cutOuts)
        => _rects = new JavaList(cutOuts.Select(c => (object?)new Rect(c.Left, c.Top, c.Left + c.Width, c.Top + c.Height)));

    public JavaList GetBoundingRects() => _rects;
}
