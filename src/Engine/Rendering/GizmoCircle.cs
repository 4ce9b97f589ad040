using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>A developer marker circle, in the view plane, around a world point; radius in world units.</summary>
public readonly record struct GizmoCircle(Vector3 Center, float Radius, Color Color);
