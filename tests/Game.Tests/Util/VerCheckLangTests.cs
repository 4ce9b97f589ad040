/*
 * Exercises the update-screen messages of VerCheckLang, which come from a JSON table in the
 * resources or, failing that, from built-in Chinese text. Start builds a host engine with a chosen
 * table, stored language and system language; the first message read afterwards loads the table
 * and settles the language. That result is static and outlives an engine, so Reset has to come
 * before a test can see another table or language.
 */
using Orlux;
using Orvane.Engine;
using Orvane.Game.Tests.Host;
using static Orlux.VerCheckLang;

namespace Orvane.Game.Tests.Util;

public sealed class VerCheckLangTests : IDisposable
{
    private HostEngine? _engine;

    /// <summary>
    /// Clears whatever an earlier test left in the static state, since a new test instance does not
    /// do so by itself.
    /// </summary>
    public VerCheckLangTests() => VerCheckLang.Reset();

    public void Dispose()
    {
        VerCheckLang.Reset();
        _engine?.Dispose();
    }

    /// <summary>
    /// Prepares one scenario and must run before a message is read. A null table leaves the file
    /// out altogether, and a null storedLang leaves the setting unwritten, so that the system
    /// language decides.
    /// </summary>
    private void Start(string? table, int? storedLang = null, SystemLanguage language = SystemLanguage.English)
    {
        // The table is written while the engine prepares its resources, so it is in place by the
        // time a message asks for it.
        _engine = new HostEngine(prepareResources: resources =>
        {
            if (table is not null)
            {
                Directory.CreateDirectory(Path.Combine(resources, "VersionCheck"));
                File.WriteAllText(Path.Combine(resources, "VersionCheck", "VerCheckLang.json"), table);
            }
        });
        if (storedLang is { } value)
        {
            Settings.SetInt(LANG_TYPE_KEY, value);
        }

        Application.SystemLanguage = language;
    }

    /// <summary>
    /// Pairs each message with its built-in text. The messages are wrapped in delegates because
    /// reading one loads the table, and that must wait until the test has called Start.
    /// </summary>
    public static TheoryData<Func<string>, string> Defaults => new()
    {
        { () => InitRes, "初始化资源" },
        { () => CheckResInfo, "检测资源信息" },
        { () => Confirm, "确定" },
        { () => Cancel, "取消" },
        { () => ErrorTitle, "错误提示" },
        { () => Request_Version_Error, "请求服务器信息失败，可能因为你的网络情况不佳，请检查网络设置，点击确定尝试重新请求!!!" },
        { () => Version_Platform_Error, "服务器平台配置错误，点击确定尝试重新请求!!!" },
        { () => Version_Low, "当前版本过低，请前往平台更新最新版本!" },
        { () => Version_Download, "有最新版本!" },
        { () => Version_Update_Download, "正在下载安装包 {0}/{1}\n速度:{2}/秒!" },
        { () => Version_Download_Complete, "下载完成! 准备安装" },
        { () => Version_Update, "正在更新资源 {0}/{1}\n速度:{2}/秒" },
        { () => Version_Update_Complate, "更新完成!!" },
        { () => Version_Update_Error, "下载文件失败，可能网络情况不佳,正在重新下载！！！\n{0}" },
        { () => Version_Update_SaveError, "保存文件失败，可能存储空间不足！！！" },
        { () => Version_Update_MD5Error, "文件MD5效验失败，正在重新下载\n{0}" },
        { () => Version_Update_Confirm_Title, "资源下载" },
        { () => Version_Update_Confirm_Content, "有资源需要下载,大小{0},\n现在是否开始下载？" },
        { () => ConfigInit, "初始化配置文件" },
        { () => ConfigInit_Error, "初始化配置文件失败,可能文件已损坏,请重新安装应用!" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Without_a_table_every_message_is_its_default(Func<string> message, string expected)
    {
        Start(table: null);

        Assert.Equal(expected, message());
        Assert.Empty(dicVerLang);
        // The language is still settled as English here, although the text shown is the Chinese
        // default: a missing table affects the text only.
        Assert.Equal(EVLangType.EN, LangType);
    }

    [Fact]
    public void The_shipped_table_has_every_id_in_five_languages_and_its_chinese_matches_the_defaults()
    {
        var shipped = File.ReadAllText(Path.Combine(HostEngine.RepoAssets, "Resources", "VersionCheck", "VerCheckLang.json"));
        var rows = Pellam.JsonUtil.Decode<List<VerLangConfig>>(shipped);
        Assert.Equal(20, rows.Count);
        Assert.All(rows, row => Assert.All(new[] { row.zh_cn, row.zh_tw, row.en, row.ja, row.ko }, text => Assert.False(string.IsNullOrEmpty(text))));

        // The number is the stored language and the name is the table column it should select.
        foreach (var (language, culture) in new[] { (0, "zh_cn"), (2, "en"), (3, "ja") })
        {
            // Without this the second and third rounds would go on serving the language of the
            // first.
            VerCheckLang.Reset();
            _engine?.Dispose();
            Start(shipped, storedLang: language);
            foreach (var row in Defaults)
            {
                var message = (Func<string>)row[0];
                var text = message();
                if (culture == "zh_cn")
                {
                    Assert.Equal((string)row[1], text);
                }
                else
                {
                    Assert.NotEqual((string)row[1], text);
                    // Translations must keep the number of line breaks of the default, counted
                    // after the escaped ones have been turned into real ones.
                    Assert.Equal(((string)row[1]).Count(c => c == '\n'), text.Count(c => c == '\n'));
                }
            }
        }
    }

    [Fact]
    public void Stored_language_wins_and_escaped_line_breaks_become_real()
    {
        // The raw string keeps both backslashes, and JSON decoding turns them into one backslash
        // followed by n. The lookup then has to replace those two characters with a real line
        // feed, which gives the "OK\nnow" expected below.
        const string Table = """
            [ { "id": "Confirm", "zh_cn": "确定!", "zh_tw": "確定", "en": "OK\\nnow", "ja": "はい", "ko": "확인" },
              { "id": "Version_Download_Complate", "zh_cn": "完成", "en": "Done" },
              { "id": "Config_Error", "en": "Broken" },
              { "id": "Version_Download_Complete", "en": "wrong id" } ]
            """;
        // The two sources disagree on purpose: Japanese is stored while the system reports
        // Chinese, so the result shows which one wins.
        Start(Table, storedLang: 3, language: SystemLanguage.ChineseSimplified);

        Assert.Equal("はい", Confirm);
        Assert.Equal(EVLangType.JA, LangType);
        // No Japanese text in that row: the default stands.
        Assert.Equal("下载完成! 准备安装", Version_Download_Complete);

        VerCheckLang.Reset();
        Settings.SetInt(LANG_TYPE_KEY, (int)EVLangType.EN);
        Assert.Equal("OK\nnow", Confirm);
        // This message is looked up under the id Version_Download_Complate, so "Done" is found and
        // the row with the other spelling is not used. ConfigInit_Error likewise reads the row
        // Config_Error. Shipped tables depend on these ids.
        Assert.Equal("Done", Version_Download_Complete);
        Assert.Equal("Broken", ConfigInit_Error);
        Assert.Equal("初始化配置文件", ConfigInit);
        Assert.Equal("anything", GetLang("missing", "anything"));

        // A stored language outside the five has no column: the built-in text, never an empty one.
        foreach (var outside in new[] { 9, 5, -2 })
        {
            VerCheckLang.Reset();
            Settings.SetInt(LANG_TYPE_KEY, outside);
            Assert.Equal("确定", Confirm);
            Assert.Equal("anything", GetLang("missing", "anything"));
        }
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, EVLangType.ZH_CN)]
    [InlineData(SystemLanguage.Chinese, EVLangType.ZH_CN)]
    [InlineData(SystemLanguage.ChineseTraditional, EVLangType.ZH_TW)]
    [InlineData(SystemLanguage.Japanese, EVLangType.EN)]
    [InlineData(SystemLanguage.English, EVLangType.EN)]
    public void Without_a_stored_language_the_system_language_decides_once(SystemLanguage language, EVLangType expected)
    {
        Start("""[ { "id": "Cancel", "zh_cn": "取消", "zh_tw": "取消了", "en": "Cancel" } ]""", language: language);

        // The read itself is what matters: it settles the language, which the change of system
        // language below must no longer affect.
        _ = Cancel;
        Assert.Equal(expected, LangType);
        Application.SystemLanguage = SystemLanguage.ChineseTraditional;
        _ = Cancel;
        Assert.Equal(expected, LangType);
    }

    [Fact]
    public void A_broken_table_is_logged_and_the_defaults_serve()
    {
        // The JSON stops in the middle of an object, so decoding fails as a whole and no row
        // survives.
        Start("[ { \"id\": \"Confirm\", ");

        Assert.Equal("确定", Confirm);
        Assert.Contains(_engine!.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("VersionCheck/VerCheckLang"));

        VerCheckLang.Reset();
        _engine.Dispose();
        Start("""[ { "id": "Confirm", "en": "first" }, { "id": "Confirm", "en": "second" }, { "en": "no id" } ]""");
        Assert.Equal("first", Confirm);
        // One warning is for the repeated id, where the first row is kept, and one for the row
        // without an id. The log belongs to the second engine, so the error above is not in it.
        Assert.Equal(2, _engine.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
