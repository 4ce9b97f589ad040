namespace Orvane.Gui.Events;

/// <summary>Event types dispatched by the runtime itself.</summary>
public static class GuiEvents
{
    /// <summary>Pointer pressed and released over the same object; bubbles to the parents.</summary>
    public const string Click = "click";

    /// <summary>Pointer pressed over the object; bubbles.</summary>
    public const string PointerDown = "pointerDown";

    /// <summary>Pointer released over the object; bubbles.</summary>
    public const string PointerUp = "pointerUp";

    /// <summary>The pointer moved while pressed; sent to the objects that captured the touch (<see cref="GuiRoot.CapturePointer"/>).</summary>
    public const string PointerMove = "pointerMove";

    /// <summary>The pointer came over the object (or a child of it); does not bubble.</summary>
    public const string RollOver = "rollOver";

    /// <summary>The pointer left the object and its children; does not bubble.</summary>
    public const string RollOut = "rollOut";

    /// <summary>The pointer was held still over the object for <see cref="GuiRoot.LongPressDuration"/>; bubbles.</summary>
    public const string LongPress = "longPress";

    /// <summary>The wheel turned over the object (data: the wheel delta, positive away from the user); bubbles.</summary>
    public const string MouseWheel = "mouseWheel";

    /// <summary>A list item was clicked (data: the item); on the list.</summary>
    public const string ClickItem = "clickItem";

    /// <summary>A scroll pane's position changed.</summary>
    public const string Scroll = "scroll";

    /// <summary>A scroll pane's drag or inertia came to rest.</summary>
    public const string ScrollEnd = "scrollEnd";

    /// <summary>Enter was pressed in a single-line text input.</summary>
    public const string Submit = "submit";

    /// <summary>A text input got the keyboard focus.</summary>
    public const string FocusIn = "focusIn";

    /// <summary>A text input lost the keyboard focus.</summary>
    public const string FocusOut = "focusOut";

    /// <summary>A drag of the object started (<see cref="GuiObject.Draggable"/>).</summary>
    public const string DragStart = "dragStart";

    /// <summary>A dragged object moved.</summary>
    public const string DragMove = "dragMove";

    /// <summary>A drag of the object ended.</summary>
    public const string DragEnd = "dragEnd";

    /// <summary>Something was dropped onto the object (data: what was dropped); see <see cref="GuiDragDrop"/>.</summary>
    public const string Drop = "drop";

    /// <summary>The object (or an ancestor) was added to the stage.</summary>
    public const string AddedToStage = "addedToStage";

    /// <summary>The object (or an ancestor) was removed from the stage.</summary>
    public const string RemovedFromStage = "removedFromStage";

    /// <summary>A controller's page, a progress bar's or slider's value, a text input's text or a list's or combo box's selection changed.</summary>
    public const string Changed = "changed";

    /// <summary>The screen changed size; dispatched on the root, after its content scaler followed.</summary>
    public const string StageResized = "stageResized";

    /// <summary>A link of rich text was clicked; the data is the link's target.</summary>
    public const string Link = "link";
}
