using Orvane.Engine;
using Orvane.Engine.Audio;

namespace Orvane.Gui;

/// <summary>
/// Runtime-wide defaults of the UI: what a text, button or scroll pane uses when it sets nothing
/// of its own. Objects read them when they need them (fonts, sounds) or when they are created
/// (scroll bar style), so set them before building screens.
/// </summary>
public static class GuiConfig
{
    private static float s_buttonSoundVolume = 1f;

    /// <summary>A font registered with <see cref="GuiFontManager"/> (or a package font item's url) for text whose format names none; null draws with the root's font.</summary>
    public static string? DefaultFont { get; set; }

    /// <summary>The sound a button plays on click when it has no <see cref="GuiButton.Sound"/> of its own, or null.</summary>
    public static AudioClip? ButtonSound { get; set; }

    /// <summary>The volume (0..1) of <see cref="ButtonSound"/>.</summary>
    public static float ButtonSoundVolume
    {
        get => s_buttonSoundVolume;
        set => s_buttonSoundVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether new scroll panes draw scroll bars.</summary>
    public static bool ScrollBarVisible { get; set; } = true;

    /// <summary>The scroll bar colour of new scroll panes.</summary>
    public static Color ScrollBarColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>Puts every default back as the runtime starts with.</summary>
    public static void Reset()
    {
        DefaultFont = null;
        ButtonSound = null;
        s_buttonSoundVolume = 1f;
        ScrollBarVisible = true;
        ScrollBarColor = new(0.5f, 0.5f, 0.5f, 0.6f);
    }
}
