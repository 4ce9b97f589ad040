namespace Orvane.Engine.Rendering;

/// <summary>A rectangle of whole pixels in a texture, y from the top.</summary>
public readonly record struct SpriteRect(int X, int Y, int Width, int Height);
