/*
 * Keeps one coordinate in a field and the other in a settable property, printed as "X,Y".
 */
namespace Orvane.Scripting.Tests.Fixtures;

/// <summary>A bound mutable struct.</summary>
public struct Spot
{
    public int X;

    public int Y { get; set; }

    public static Spot At(int x, int y) => new() { X = x, Y = y };

    public override readonly string ToString() => X + "," + Y;
}
