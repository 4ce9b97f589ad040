namespace Orvane.Engine.UI;

/// <summary>Where a layout's children sit in the space its padding leaves.</summary>
public enum LayoutAlignment
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
