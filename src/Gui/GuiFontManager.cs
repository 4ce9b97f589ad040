namespace Orvane.Gui;

/// <summary>The fonts text formats name: registered by name (and by url for the font items of packages).</summary>
public static class GuiFontManager
{
    private static readonly Dictionary<string, GuiFont> s_fonts = new(StringComparer.Ordinal);

    /// <summary>The registered fonts by name.</summary>
    public static IReadOnlyDictionary<string, GuiFont> Fonts => s_fonts;

    /// <summary>Registers a font under its name (and <paramref name="alias"/> when given), replacing one of the same name.</summary>
    public static void RegisterFont(GuiFont font, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        s_fonts[font.Name] = font;
        if (!string.IsNullOrEmpty(alias))
        {
            s_fonts[alias] = font;
        }
    }

    /// <summary>Registers an outline font from its file bytes.</summary>
    public static GuiFont RegisterFont(string name, byte[] data)
    {
        var font = GuiFont.FromFile(name, data);
        RegisterFont(font);
        return font;
    }

    /// <summary>Forgets the font registered under <paramref name="name"/> (and its other names).</summary>
    public static bool UnregisterFont(string name)
    {
        if (!s_fonts.TryGetValue(name, out var font))
        {
            return false;
        }
        foreach (var key in s_fonts.Where(p => ReferenceEquals(p.Value, font)).Select(p => p.Key).ToArray())
        {
            s_fonts.Remove(key);
        }
        return true;
    }

    /// <summary>The font registered under <paramref name="name"/>, or null.</summary>
    public static GuiFont? GetFont(string? name) => name is not null && s_fonts.TryGetValue(name, out var font) ? font : null;

    internal static void UnregisterAll(Func<GuiFont, bool> match)
    {
        foreach (var key in s_fonts.Where(p => match(p.Value)).Select(p => p.Key).ToArray())
        {
            s_fonts.Remove(key);
        }
    }
}
