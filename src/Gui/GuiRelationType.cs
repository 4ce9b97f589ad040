namespace Orvane.Gui;

/// <summary>
/// How an object follows the object it relates to (its parent or a sibling). The centring kinds
/// and <see cref="Size"/> match the target exactly; the others keep the distance (or, with
/// percent, the proportion of the target's size) the two had when the relation was added. An
/// edge pair names the owner's edge first: <see cref="LeftRight"/> keeps the owner's left edge at
/// its distance from the target's right edge. The "Ext" kinds move one edge of the owner and so
/// change its size.
/// </summary>
public enum GuiRelationType
{
    /// <summary>Centred horizontally and vertically on the target.</summary>
    Center,

    /// <summary>Centred horizontally on the target.</summary>
    CenterHorizontal,

    /// <summary>Centred vertically on the target.</summary>
    CenterVertical,

    /// <summary>The same size as the target.</summary>
    Size,

    /// <summary>Keeps the difference (or ratio) of widths.</summary>
    Width,

    /// <summary>Keeps the difference (or ratio) of heights.</summary>
    Height,

    LeftLeft,
    LeftCenter,
    LeftRight,
    CenterCenter,
    RightLeft,
    RightCenter,
    RightRight,
    TopTop,
    TopMiddle,
    TopBottom,
    MiddleMiddle,
    BottomTop,
    BottomMiddle,
    BottomBottom,

    /// <summary>Moves the owner's left edge with the target's left edge; its right edge stays.</summary>
    LeftExtLeft,

    /// <summary>Moves the owner's left edge with the target's right edge; its right edge stays.</summary>
    LeftExtRight,

    /// <summary>Moves the owner's right edge (its width) with the target's left edge.</summary>
    RightExtLeft,

    /// <summary>Moves the owner's right edge (its width) with the target's right edge.</summary>
    RightExtRight,

    /// <summary>Moves the owner's top edge with the target's top edge; its bottom edge stays.</summary>
    TopExtTop,

    /// <summary>Moves the owner's top edge with the target's bottom edge; its bottom edge stays.</summary>
    TopExtBottom,

    /// <summary>Moves the owner's bottom edge (its height) with the target's top edge.</summary>
    BottomExtTop,

    /// <summary>Moves the owner's bottom edge (its height) with the target's bottom edge.</summary>
    BottomExtBottom,
}
