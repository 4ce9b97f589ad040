using System.Numerics;

namespace Orvane.Engine;

/// <summary>One press or release of a pointer button, where it happened (screen pixels, y down).</summary>
public readonly record struct PointerEvent(int Button, bool Pressed, Vector2 Position);
