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

    /// <summary>The object (or an ancestor) was added to the stage.</summary>
    public const string AddedToStage = "addedToStage";

    /// <summary>The object (or an ancestor) was removed from the stage.</summary>
    public const string RemovedFromStage = "removedFromStage";

    /// <summary>A controller's page or a progress bar's value changed.</summary>
    public const string Changed = "changed";

    /// <summary>A link of rich text was clicked; the data is the link's target.</summary>
    public const string Link = "link";
}
