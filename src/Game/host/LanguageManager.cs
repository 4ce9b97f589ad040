using System.Text.Json;
using Orvane.Engine;

namespace Pellam;

/// <summary>Decides the language the game shows and remembers the player's choice across runs.</summary>
public sealed class LanguageManager
{
    public const string USER_SELECTED_LANGUAGE = "user_selected_language";
    public const string LANGUAGE_TABLE = "language_config";

    private readonly Dictionary<SystemLanguage, string> _systemLanguages = new();
    private string? _currentLanguage;

    public readonly LanguageConfig config;

    /// <summary>Reads the language table of the running channel; throws "LanguageManager init failed!" without one.</summary>
    public LanguageManager()
    {
        _systemLanguages[SystemLanguage.English] = Language.English;
        _systemLanguages[SystemLanguage.Chinese] = Language.ChineseSimplified;
        _systemLanguages[SystemLanguage.ChineseSimplified] = Language.ChineseSimplified;
        _systemLanguages[SystemLanguage.ChineseTraditional] = Language.ChineseTraditional;

        var text = CsvLoader.ReadTextFromDataPath(Main.channel?.name ?? string.Empty, LANGUAGE_TABLE, out var source);
        if (string.IsNullOrEmpty(text))
        {
            throw new InvalidOperationException("LanguageManager init failed!");
        }
        try
        {
            config = JsonUtil.Decode<LanguageConfig>(text);
        }
        catch (JsonException e)
        {
            throw new JsonException($"The language table {source} is not valid: {e.Message}", e.Path, e.LineNumber, e.BytePositionInLine, e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"The language table {source} does not fit the table's shape: {e.Message}", e);
        }

    }

    /// <summary>The code of the device language, or null when it has no mapping.</summary>
    public string? systemLanguage => _systemLanguages.GetValueOrDefault(Application.SystemLanguage);

    /// <summary>
    /// The resolved language: the player's choice, else the device language, else the table's
    /// default, else "en-US"; cached after the first read. Setting a listed code other than the
    /// current one stores it; anything else is ignored.
    /// </summary>
    public string currentLanguage
    {
        get
        {
            if (!string.IsNullOrEmpty(_currentLanguage))
            {
                return _currentLanguage;
            }
            var code = Settings.GetString(USER_SELECTED_LANGUAGE, string.Empty);
            if (string.IsNullOrEmpty(code))
            {
                code = systemLanguage;
            }
            var language = config.GetLanguage(code) ?? config.GetLanguage(config.defaultLanguage);
            _currentLanguage = language?.code ?? Language.English;
            Log.Debug("currentLanguage ===> ", _currentLanguage);
            return _currentLanguage;
        }
        set
        {
            if (value == _currentLanguage || config.GetLanguage(value) is null)
            {
                return;
            }
            _currentLanguage = value;
            Settings.SetString(USER_SELECTED_LANGUAGE, value);
            Settings.Save();
        }
    }

    /// <summary>The current language's text for <paramref name="key"/>; the key itself when the table has none.</summary>
    public string Get(string key) =>
        key is not null && config.GetLanguage(currentLanguage)?.texts is { } texts && texts.TryGetValue(key, out var text) ? text : key!;
}
