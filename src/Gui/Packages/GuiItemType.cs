namespace Orvane.Gui.Packages;

/// <summary>Kinds of package items.</summary>
public enum GuiItemType
{
    Component,
    Image,
    Atlas,
    Sound,
    Font,
}
