/*
 * Stores edges rather than a size, in writable fields, so width and height are computed on each
 * call: left 10 and right 110 give 100. A right edge below the left gives a negative width.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.graphics.Rect": fields left, top, right, bottom; width() and height().</summary>
[AndroidClass("android.graphics.Rect")]
public sealed class Rect
{
    public Rect() { }

    public Rect(int left, int top, int right, int bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    public int Left;
    public int Top;
    public int Right;
    public int Bottom;

    public int Width() => Right - Left;

    public int Height() => Bottom - Top;

    public override string ToString() => $"Rect({Left}, {Top} - {Right}, {Bottom})";
}
