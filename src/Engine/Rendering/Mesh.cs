using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>Triangles in local world units: positions, texture coordinates (v down), colours and
/// indices (three per triangle).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = [];

    public int[] Indices { get; set; } = [];
}
