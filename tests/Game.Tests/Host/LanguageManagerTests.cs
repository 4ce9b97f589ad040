/*
 * Checks how LanguageManager picks, stores and translates languages. Start boots a HostEngine with
 * an optional packaged table and sets the channel whose name selects the download directory. Each
 * test then sets the stored choice or device language and builds a manager, whose constructor
 * loads the table. Settings, Application.SystemLanguage and Main.channel are shared process state,
 * so Dispose clears up after each case.
 */
using Orvane.Engine;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class LanguageManagerTests : IDisposable
{
    private const string Key = LanguageManager.USER_SELECTED_LANGUAGE;
    private HostEngine? _engine;

    public void Dispose()
    {
        _engine?.Dispose();
        Main.channel = null!;
    }

    private void Start(string? table)
    {
        _engine = new HostEngine("1.0.0", resources =>
        {
            Directory.CreateDirectory(Path.Combine(resources, "data"));
            // A null table leaves the packaged file out, which the missing-table test relies on.
            if (table is not null)
            {
                File.WriteAllText(Path.Combine(resources, "data", "language_config"), table);
            }
        });
        // Must be set before a manager is built: with the name "dev", downloads are looked up
        // under dev/data in the persistent directory.
        Main.channel = new GameChannel { name = "dev" };
    }

    /// <summary>
    /// Encodes through JsonUtil, so the generated tables use the same field names that the manager
    /// decodes.
    /// </summary>
    private static string Table(string defaultLanguage, params string[] codes) =>
        JsonUtil.Encode(new LanguageConfig
        {
            defaultLanguage = defaultLanguage,
            languages = codes.Select(c => new Language { code = c, name = "name of " + c }).ToArray(),
        });

    // stored choice, device language, table default, table codes, expected
    [Theory]
    [InlineData(null, SystemLanguage.French, "en-US", "en-US,zh-CN", "en-US")]
    [InlineData(null, SystemLanguage.ChineseTraditional, "en-US", "en-US,zh-TW", "zh-TW")]
    [InlineData(null, SystemLanguage.Chinese, "en-US", "en-US,zh-CN", "zh-CN")]
    [InlineData(null, SystemLanguage.ChineseSimplified, "en-US", "zh-CN", "zh-CN")]
    [InlineData("zh-TW", SystemLanguage.English, "zh-CN", "en-US,zh-CN", "zh-CN")]
    [InlineData("zh-CN", SystemLanguage.English, "en-US", "en-US,zh-CN", "zh-CN")]
    [InlineData(null, SystemLanguage.French, "ja-JP", "zh-CN", "en-US")]
    [InlineData(null, SystemLanguage.English, "zh-CN", "zh-CN", "zh-CN")]
    public void Current_language_resolution(string? stored, SystemLanguage device, string defaultLanguage, string codes, string expected)
    {
        // A listed stored choice comes first, then a listed device language, then the default. In
        // the fifth row the stored zh-TW is not listed, and the result is the default zh-CN even
        // though the device's en-US is listed. In the seventh row neither French nor the default
        // ja-JP is usable, so en-US results although the table lacks it.
        Start(Table(defaultLanguage, codes.Split(',')));
        if (stored is not null)
        {
            Settings.SetString(Key, stored);
        }
        // Has to precede the first read of currentLanguage, because that read fixes the result.
        Application.SystemLanguage = device;

        var manager = new LanguageManager();
        Assert.Equal(expected, manager.currentLanguage);

        // Resolution never writes the store, and the result is cached for the run.
        Assert.Equal(stored, Settings.HasKey(Key) ? Settings.GetString(Key, "") : null);
        Application.SystemLanguage = SystemLanguage.ChineseTraditional;
        Assert.Equal(expected, manager.currentLanguage);
        Assert.Contains(_engine!.Log.Entries, e => e.Text.EndsWith("]: currentLanguage ===>     " + expected));
    }

    [Fact]
    public void Writing_stores_only_a_listed_code_that_differs_from_the_current_one()
    {
        Start(Table("en-US", "en-US", "zh-CN"));
        Application.SystemLanguage = SystemLanguage.English;
        var manager = new LanguageManager();
        Assert.Equal("en-US", manager.currentLanguage);

        // Neither the current code nor the unlisted fr-FR may create a stored value; writing the
        // current one must not turn a derived language into a user choice.
        manager.currentLanguage = "en-US";
        Assert.False(Settings.HasKey(Key));
        manager.currentLanguage = "fr-FR";
        Assert.False(Settings.HasKey(Key));
        Assert.Equal("en-US", manager.currentLanguage);

        manager.currentLanguage = "zh-CN";
        Assert.Equal("zh-CN", manager.currentLanguage);
        Assert.Equal("zh-CN", Settings.GetString(Key, ""));
        // The choice is already on disk here, without a shutdown or a save call in the test.
        Assert.Contains("zh-CN", File.ReadAllText(Path.Combine(_engine!.PersistentDir, "settings.json")));
    }

    [Fact]
    public void The_system_language_maps_four_device_languages_only()
    {
        Start(Table("en-US", "en-US"));
        // One manager serves both device languages, which shows that systemLanguage follows later
        // changes, unlike currentLanguage.
        var manager = new LanguageManager();
        Application.SystemLanguage = SystemLanguage.German;
        // German has no mapping and gives null rather than a default code.
        Assert.Null(manager.systemLanguage);
        Application.SystemLanguage = SystemLanguage.Chinese;
        Assert.Equal("zh-CN", manager.systemLanguage);
        // The table built here carries no texts, so the key itself comes back.
        Assert.Equal("key", manager.Get("key"));
    }

    [Fact]
    public void The_channel_download_wins_and_a_missing_table_fails()
    {
        Start(null);
        // With neither a packaged nor a downloaded table, construction itself fails.
        var e = Assert.Throws<InvalidOperationException>(() => new LanguageManager());
        Assert.Equal("LanguageManager init failed!", e.Message);

        var data = Path.Combine(_engine!.PersistentDir, "dev", "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "language_config"), Table("zh-TW", "zh-TW"));
        // French maps to no code, so the expected zh-TW can come just from the default in the
        // downloaded table.
        Application.SystemLanguage = SystemLanguage.French;
        Assert.Equal("zh-TW", new LanguageManager().currentLanguage);
    }

    [Theory]
    [InlineData("{ \"defaultLanguage\": ")]
    [InlineData("{ \"languages\": 5 }")]
    [InlineData("[]")]
    public void A_damaged_downloaded_table_fails_with_a_json_error_naming_the_file(string table)
    {
        // The packaged table is valid, so the failure shows that a damaged download is reported
        // and not silently replaced by the packaged copy.
        Start(Table("en-US", "en-US"));
        var file = Path.Combine(_engine!.PersistentDir, "dev", "data", "language_config");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, table);

        // Assert.Throws demands exactly this type; a derived exception would fail the test.
        var e = Assert.Throws<System.Text.Json.JsonException>(() => new LanguageManager());
        // The path in the message tells which of the two possible tables is broken.
        Assert.Contains(file, e.Message);
    }

    [Theory]
    [InlineData("zh-CN", "greeting", "你好")]
    [InlineData("zh-TW", "greeting", "greeting")]
    [InlineData("en-US", "greeting", "Hello")]
    [InlineData("zh-CN", "missing", "missing")]
    public void Get_takes_the_current_languages_text_or_the_key(string language, string key, string expected)
    {
        // The zh-TW entry has no texts. Its "greeting" must return the key, not "Hello" from the
        // default language.
        Start("""
            { "defaultLanguage": "en-US", "languages": [
              { "code": "en-US", "name": "English", "texts": { "greeting": "Hello" } },
              { "code": "zh-CN", "name": "简体中文", "texts": { "greeting": "你好" } },
              { "code": "zh-TW", "name": "繁體中文" } ] }
            """);
        // Stored before the manager is created, so the language under test is the user's choice
        // and the device language plays no part.
        Settings.SetString(Key, language);
        Assert.Equal(expected, new LanguageManager().Get(key));
    }

    [Fact]
    public void The_packaged_table_offers_the_three_languages()
    {
        var text = File.ReadAllText(Path.Combine(HostEngine.RepoAssets, "Resources", "data", "language_config"));
        var config = JsonUtil.Decode<LanguageConfig>(text);
        Assert.Equal(["en-US", "zh-CN", "zh-TW"], config.languages.Select(l => l.code));
        // Guards against a packaged default that names a language missing from its own list.
        Assert.NotNull(config.GetLanguage(config.defaultLanguage));
    }
}
