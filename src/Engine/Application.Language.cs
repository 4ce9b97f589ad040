/*
 * Picks the language the application reports: an explicit override if one was set, otherwise a
 * value mapped from a .NET culture. The mapping runs again on each read and is not cached, so a
 * later culture change shows up without a reset.
 */
using System.Globalization;

namespace Orvane.Engine;

public static partial class Application
{
    /// <summary>
    /// Null means no override; a stored Unknown still counts as one and blocks the culture
    /// fallback.
    /// </summary>
    private static SystemLanguage? _systemLanguage;

    /// <summary>The device's language; on the desktop it follows the user interface culture unless set.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => _systemLanguage ?? FromCulture(CultureInfo.CurrentUICulture);
        set => _systemLanguage = value;
    }

    /// <summary>Forgets a language set with <see cref="SystemLanguage"/>.</summary>
    public static void ResetSystemLanguage() => _systemLanguage = null;

    /// <summary>The device language a culture stands for.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        // Chinese is settled before the switch because its two-letter code is "zh" for both
        // scripts.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Script or region decides: "zh-Hant" and "zh-TW" match here, while "zh-CN" and plain
            // "zh" fall through to simplified.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }
            return SystemLanguage.ChineseSimplified;
        }
        // The two-letter code drops the region, so "pt-BR" and "pt-PT" both give Portuguese.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            _ => SystemLanguage.Unknown,
        };
    }
}
