namespace Orvane.Gui.Packages;

/// <summary>What happens to a loaded texture or sound when its package is removed.</summary>
public enum GuiDestroyMode
{
    /// <summary>The runtime releases it.</summary>
    Destroy,

    /// <summary>The runtime leaves it alone (the loader's owner keeps it).</summary>
    None,

    /// <summary>The runtime hands it to <see cref="GuiPackage.CustomDestroyTexture"/> or <see cref="GuiPackage.CustomDestroySound"/>.</summary>
    Custom,
}
