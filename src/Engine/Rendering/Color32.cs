namespace Orvane.Engine.Rendering;

/// <summary>A pixel colour of four bytes: red, green, blue, alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 Transparent => default;

    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Black => new(0, 0, 0, 255);
}
