namespace Orvane.Engine.UI;

/// <summary>What happened to the pointer, as told to widgets (see <see cref="PointerNotice"/>).</summary>
public enum PointerNoticeKind
{
    /// <summary>The pointer came over the object or one of its children.</summary>
    Enter,

    /// <summary>The pointer left the object and its children.</summary>
    Exit,

    /// <summary>The primary button went down over the object.</summary>
    Down,

    /// <summary>The button went up after going down over the object, wherever the pointer is now.</summary>
    Up,

    /// <summary>The button went down and up over the object without a drag in between.</summary>
    Click,

    /// <summary>The pointer, held down over the object, moved past the drag threshold.</summary>
    DragStart,

    /// <summary>The pointer moved during a drag the object took.</summary>
    Drag,

    /// <summary>The button went up, or the object stopped taking the pointer, ending its drag.</summary>
    DragEnd,

    /// <summary>The wheel turned over the object.</summary>
    Wheel,
}
