using Orvane.Engine;
using Pellam;

namespace Orlux;

/// <summary>
/// Localised messages of the version check and the resource download. Texts come from the
/// packaged table "VersionCheck/VerCheckLang" in the language chosen once when the table loads
/// (the integer setting "ELangType", or the system language); a message the table lacks is its
/// built-in Chinese default.
/// </summary>
public static class VerCheckLang
{
    public enum EVLangType
    {
        ZH_CN = 0,
        ZH_TW = 1,
        EN = 2,
        JA = 3,
        KO = 4,
    }

    /// <summary>The packaged message table: a JSON array of <see cref="VerLangConfig"/> rows.</summary>
    public const string TABLE_RESOURCE = "VersionCheck/VerCheckLang";

    /// <summary>The settings key of a stored language choice (an <see cref="EVLangType"/> value).</summary>
    public const string LANG_TYPE_KEY = "ELangType";

    /// <summary>The chosen language; <see cref="EVLangType.EN"/> until the table is first loaded.</summary>
    public static EVLangType defaultLangType = EVLangType.EN;

    private static Dictionary<string, VerLangConfig>? m_dicVerLang;

    /// <summary>The message rows by id, loaded on first use.</summary>
    public static Dictionary<string, VerLangConfig> dicVerLang => m_dicVerLang ?? Load();

    public static EVLangType LangType => defaultLangType;

    public static string InitRes => GetLang("InitRes", "初始化资源");
    public static string CheckResInfo => GetLang("CheckResInfo", "检测资源信息");
    public static string Confirm => GetLang("Confirm", "确定");
    public static string Cancel => GetLang("Cancel", "取消");
    public static string ErrorTitle => GetLang("ErrorTitle", "错误提示");
    public static string Request_Version_Error => GetLang("Request_Version_Error", "请求服务器信息失败，可能因为你的网络情况不佳，请检查网络设置，点击确定尝试重新请求!!!");
    public static string Version_Platform_Error => GetLang("Version_Platform_Error", "服务器平台配置错误，点击确定尝试重新请求!!!");
    public static string Version_Low => GetLang("Version_Low", "当前版本过低，请前往平台更新最新版本!");
    public static string Version_Download => GetLang("Version_Download", "有最新版本!");
    public static string Version_Update_Download => GetLang("Version_Update_Download", "正在下载安装包 {0}/{1}\n速度:{2}/秒!");
    public static string Version_Download_Complete => GetLang("Version_Download_Complate", "下载完成! 准备安装");
    public static string Version_Update => GetLang("Version_Update", "正在更新资源 {0}/{1}\n速度:{2}/秒");
    public static string Version_Update_Complate => GetLang("Version_Update_Complate", "更新完成!!");
    public static string Version_Update_Error => GetLang("Version_Update_Error", "下载文件失败，可能网络情况不佳,正在重新下载！！！\n{0}");
    public static string Version_Update_SaveError => GetLang("Version_Update_SaveError", "保存文件失败，可能存储空间不足！！！");
    public static string Version_Update_MD5Error => GetLang("Version_Update_MD5Error", "文件MD5效验失败，正在重新下载\n{0}");
    public static string Version_Update_Confirm_Title => GetLang("Version_Update_Confirm_Title", "资源下载");
    public static string Version_Update_Confirm_Content => GetLang("Version_Update_Confirm_Content", "有资源需要下载,大小{0},\n现在是否开始下载？");
    public static string ConfigInit => GetLang("Config_Init", "初始化配置文件");
    public static string ConfigInit_Error => GetLang("Config_Error", "初始化配置文件失败,可能文件已损坏,请重新安装应用!");

    /// <summary>
    /// The text of <paramref name="key"/> in the chosen language with every backslash-n turned into
    /// a line feed; <paramref name="defVal"/> when the table has no such row or the row has no text
    /// in that language.
    /// </summary>
    public static string GetLang(string key, string defVal)
    {
        if (!dicVerLang.TryGetValue(key, out var row))
        {
            return defVal;
        }

        var text = defaultLangType switch
        {
            EVLangType.ZH_CN => row.zh_cn,
            EVLangType.ZH_TW => row.zh_tw,
            EVLangType.EN => row.en,
            EVLangType.JA => row.ja,
            EVLangType.KO => row.ko,
            // A stored language outside the five has no column; its message is the built-in text.
            _ => null,
        };
        return text is null ? defVal : text.Replace("\\n", "\n");
    }

    /// <summary>Forgets the loaded table and the language choice, so the next use loads them again.</summary>
    internal static void Reset()
    {
        m_dicVerLang = null;
        defaultLangType = EVLangType.EN;
    }

    private static Dictionary<string, VerLangConfig> Load()
    {
        var map = new Dictionary<string, VerLangConfig>();
        var text = Resources.LoadText(TABLE_RESOURCE);
        if (text is not null)
        {
            try
            {
                foreach (var row in JsonUtil.Decode<List<VerLangConfig>>(text))
                {
                    if (row?.id is null)
                    {
                        EngineLog.Warning($"{TABLE_RESOURCE}: a row without an id is ignored.");
                    }
                    else if (!map.TryAdd(row.id, row))
                    {
                        EngineLog.Warning($"{TABLE_RESOURCE}: the id \"{row.id}\" appears again; the first row is kept.");
                    }
                }
            }
            catch (System.Text.Json.JsonException e)
            {
                // The defaults still serve every message; a broken table must not stop the update check.
                EngineLog.Error($"{TABLE_RESOURCE} is not a valid message table, the built-in texts are used: {e.Message}");
                map.Clear();
            }
        }

        defaultLangType = ChooseLanguage(Settings.GetInt(LANG_TYPE_KEY, -1), Application.SystemLanguage);
        m_dicVerLang = map;
        return map;
    }

    internal static EVLangType ChooseLanguage(int stored, SystemLanguage systemLanguage)
    {
        if (stored != -1)
        {
            return (EVLangType)stored;
        }

        return systemLanguage switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => EVLangType.ZH_CN,
            SystemLanguage.ChineseTraditional => EVLangType.ZH_TW,
            _ => EVLangType.EN,
        };
    }
}
