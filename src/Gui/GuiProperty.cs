namespace Orvane.Gui;

/// <summary>Properties that controller pages and transitions change.</summary>
public enum GuiProperty
{
    XY,
    Size,
    Scale,
    Alpha,
    Rotation,
    Visible,
    Text,
    Color,
    Touchable,
}
