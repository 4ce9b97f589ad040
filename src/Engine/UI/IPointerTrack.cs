using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// What an interface system does with the primary pointer, step by step, as
/// <see cref="PointerTrack.Replay"/> hands it the frame's input (points in screen pixels, y down).
/// </summary>
public interface IPointerTrack
{
    /// <summary>True while a press is held.</summary>
    bool IsTouching { get; }

    /// <summary>The pointer is at <paramref name="point"/> (before a press, to enter what is under it).</summary>
    void Hover(Vector2 point);

    void Press(Vector2 point);

    void Move(Vector2 point);

    void Release(Vector2 point);
}
