using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>A vertex in target pixels (x right, y down) with texture coordinates (v down) and a tint.</summary>
public readonly record struct SpriteVertex(Vector2 Position, Vector2 Uv, Color32 Color);
