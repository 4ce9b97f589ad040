namespace Orvane.Gui;

/// <summary>How an object follows the object it relates to.</summary>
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
}
