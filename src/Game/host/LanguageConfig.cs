namespace Pellam;

/// <summary>The decoded language table.</summary>
public sealed class LanguageConfig
{
    public string defaultLanguage = string.Empty;
    public Language[] languages = [];

    /// <summary>The first entry whose code equals <paramref name="code"/> exactly, or null.</summary>
    public Language? GetLanguage(string? code)
    {
        if (code is null || languages is null)
        {
            return null;
        }
        foreach (var language in languages)
        {
            if (language is not null && string.Equals(language.code, code, StringComparison.Ordinal))
            {
                return language;
            }
        }
        return null;
    }
}
