/*
 * Checks how a culture name maps to a SystemLanguage and how a language set by hand overrides that
 * mapping until it is reset.
 */
using System.Globalization;

namespace Orvane.Engine.Tests;

public class SystemLanguageTests
{
    /// <summary>
    /// For Chinese the script decides when it is named, as in zh-Hans-SG; otherwise the region
    /// does, so TW and HK give Traditional. The empty name is the invariant culture, which has no
    /// language and maps to Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_device_language_follows_the_culture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Application.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void A_set_language_wins_until_reset()
    {
        try
        {
            Application.SystemLanguage = SystemLanguage.Japanese;
            Assert.Equal(SystemLanguage.Japanese, Application.SystemLanguage);
        }
        finally
        {
            // The override is static, so it is lifted even if the assertion fails.
            Application.ResetSystemLanguage();
        }
        Assert.Equal(Application.FromCulture(CultureInfo.CurrentUICulture), Application.SystemLanguage);
    }
}
