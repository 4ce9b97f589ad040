namespace Orvane.Gui;

/// <summary>How a loader fits its content into its rectangle.</summary>
public enum GuiLoaderFill
{
    /// <summary>Content keeps its own size.</summary>
    None,

    /// <summary>Content scaled uniformly to fit inside.</summary>
    Scale,

    /// <summary>Content stretched to the loader's size.</summary>
    ScaleFree,
}
