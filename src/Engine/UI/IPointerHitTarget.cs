namespace Orvane.Engine.UI;

/// <summary>
/// A drawn widget that the pointer can hit: where it takes the pointer, the rectangle of its
/// object's <see cref="RectTransform"/> catches presses, hover and the wheel.
/// </summary>
public interface IPointerHitTarget
{
    /// <summary>True when the widget catches the pointer (an enabled component on an active object).</summary>
    bool TakesPointer { get; }
}
