namespace Orvane.Gui;

/// <summary>A change applied to how an object and everything in it is drawn (<see cref="GuiObject.Filter"/>).</summary>
public abstract class GuiFilter
{
    private protected GuiFilter()
    {
    }
}
