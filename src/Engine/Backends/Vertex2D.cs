using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>A vertex of a textured triangle: position in screen pixels (y down), texture coordinate in 0..1, colour.</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Vector2 TexCoord;
    public Color Color;

    public Vertex2D(Vector2 position, Vector2 texCoord, Color color)
    {
        Position = position;
        TexCoord = texCoord;
        Color = color;
    }
}
