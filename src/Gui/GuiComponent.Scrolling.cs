using System.Numerics;

namespace Orvane.Gui;

public partial class GuiComponent
{
    /// <summary>The scroll pane moving the children, or null (see <see cref="SetScrollPane"/>).</summary>
    public GuiScrollPane? ScrollPane { get; private set; }

    /// <summary>How far the children are moved up and left: the scroll position, zero without a scroll pane.</summary>
    public Vector2 ChildOffset { get; internal set; }

    /// <summary>Gives the component a scroll pane in <paramref name="type"/>'s directions (replacing one it had); the children are clipped to the component.</summary>
    public GuiScrollPane SetScrollPane(GuiScrollType type)
    {
        ScrollPane?.Detach();
        ScrollPane = new GuiScrollPane(this, type);
        return ScrollPane;
    }
}
