using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// One pointer happening told to canvas widgets. The instance is reused for every notice: read it
/// during <see cref="IPointerReceiver.Receive"/>, do not keep it.
/// </summary>
public sealed class PointerNotice
{
    /// <summary>What happened.</summary>
    public PointerNoticeKind Kind { get; internal set; }

    /// <summary>The pointer in screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the button went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer's movement since the last drag notice (screen pixels); zero for other kinds.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The wheel's movement for <see cref="PointerNoticeKind.Wheel"/> (positive away from the user).</summary>
    public float WheelDelta { get; internal set; }

    /// <summary>The topmost hit object the notice started from (for enter and exit: the object entered or left).</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>The canvas of <see cref="Target"/>.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The camera that shows <see cref="Canvas"/>; null for an overlay.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The seconds (unscaled) at which it happened.</summary>
    public float Time { get; internal set; }

    /// <summary>
    /// <see cref="Position"/> in the local space of <paramref name="target"/>, an object of
    /// <see cref="Canvas"/>; false without a canvas or when the view runs along the plane.
    /// </summary>
    public bool LocalPoint(Transform target, out Vector2 local) => LocalPoint(Position, target, out local);

    /// <summary>A screen point (such as <see cref="PressPosition"/>) in the local space of <paramref name="target"/>, as <see cref="LocalPoint(Transform, out Vector2)"/>.</summary>
    public bool LocalPoint(Vector2 screenPoint, Transform target, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(target);
        local = default;
        return Canvas is { } canvas && canvas.ScreenPointToLocal(screenPoint, target, out local);
    }

    public override string ToString() => $"{Kind} at {Position} on {Target}";
}
