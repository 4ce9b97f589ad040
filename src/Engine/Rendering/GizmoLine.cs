using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>A developer marker line between two world points.</summary>
public readonly record struct GizmoLine(Vector3 From, Vector3 To, Color Color);
