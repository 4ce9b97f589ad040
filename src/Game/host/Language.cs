namespace Pellam;

/// <summary>One entry of the language table.</summary>
public sealed class Language
{
    public const string English = "en-US";
    public const string ChineseSimplified = "zh-CN";
    public const string ChineseTraditional = "zh-TW";

    public string code = string.Empty;
    public string name = string.Empty;

    /// <summary>The language's texts by key; optional.</summary>
    public Dictionary<string, string>? texts;
}
