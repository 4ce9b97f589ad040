/*
 * Pins the results of the static Extension helpers for text, vectors, number formats and integer
 * splitting. Most cases are plain input and output pairs chosen at a boundary. Two need more care:
 * percent texts depend on the current culture, which the test sets and restores, and a refused
 * split is checked through the log that CapturedLog collects.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Util;

public class ExtensionTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("ab中", 4)]
    [InlineData("a?", 3)]
    [InlineData("中文字", 6)]
    [InlineData("a😀", 5)]
    public void Full_length_counts_non_ascii_as_two(string text, int length)
        => Assert.Equal(length, Extension.GetFullLength(text));

    [Theory]
    [InlineData("abc", false, false)]
    [InlineData("a!b", true, false)]
    [InlineData("(x)", true, false)]
    [InlineData("a^", true, false)]
    [InlineData("中文字", false, false)]
    [InlineData("fly ✈", false, true)]
    [InlineData("smile 😀", false, true)]
    [InlineData("\u2701", false, false)]
    [InlineData("\u27B0", false, true)]
    public void Illegal_characters_and_emoji(string text, bool illegal, bool emoji)
    {
        Assert.Equal(illegal, Extension.CheckIllegalChar(text));
        Assert.Equal(emoji, Extension.CheckEmoji(text));
    }

    [Fact]
    public void Missing_texts_raise()
    {
        Assert.Throws<ArgumentNullException>(() => Extension.GetFullLength(null!));
        Assert.Throws<ArgumentNullException>(() => Extension.CheckIllegalChar(null!));
        Assert.Throws<FormatException>(() => Extension.UnBase64String("not base64!"));
        // A null or empty array gives a zero vector, but one that has elements and is too short
        // raises.
        Assert.Throws<IndexOutOfRangeException>(() => Extension.ToVector2([1]));
        Assert.Throws<IndexOutOfRangeException>(() => Extension.ToVector3([1, 2]));
    }

    [Fact]
    public void Base64_and_utf8()
    {
        Assert.Equal("", Extension.ToBase64String(null));
        Assert.Equal("5Lit5paHYQ==", Extension.ToBase64String("中文a"));
        Assert.Equal("中文a", Extension.UnBase64String("5Lit5paHYQ=="));
        Assert.Equal("", Extension.UnBase64String(""));

        Assert.Null(Extension.GetUTF8String(null));
        Assert.Equal("中", Extension.GetUTF8String([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("中")]));
        // A leading byte order mark is dropped only when more bytes follow; on its own it is
        // decoded to the character U+FEFF.
        Assert.Equal("\uFEFF", Extension.GetUTF8String([0xEF, 0xBB, 0xBF]));
        Assert.Equal("ab", Extension.GetUTF8String("ab"u8.ToArray()));
    }

    /// <summary>
    /// The last two cases have min above max and show that the lower bound is tested first: 2 is
    /// below 5 and gives 5, while 7 passes that test and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 3, 3)]
    [InlineData(0, 1, 3, 1)]
    [InlineData(2, 1, 3, 2)]
    [InlineData(1, 1, 3, 1)]
    [InlineData(7, 5, 1, 1)]
    [InlineData(2, 5, 1, 5)]
    public void Limit_clamps(int value, int min, int max, int expected)
        => Assert.Equal(expected, Extension.Limit(value, min, max));

    [Fact]
    public void Vectors_from_int_arrays()
    {
        Assert.Equal(Vector2.Zero, Extension.ToVector2(null));
        Assert.Equal(Vector2.Zero, Extension.ToVector2([]));
        Assert.Equal(new Vector2(3, -4), Extension.ToVector2([3, -4, 9]));
        Assert.Equal(Vector3.Zero, Extension.ToVector3(null));
        Assert.Equal(new Vector3(1, 2, 3), Extension.ToVector3([1, 2, 3]));
    }

    /// <summary>
    /// The value is in hundredths of a percent. The text keeps seven significant digits, so
    /// 123456789 becomes 1234567.89 and is shown as 1234568.
    /// </summary>
    [Theory]
    [InlineData(1234, "12.34%")]
    [InlineData(50, "0.5%")]
    [InlineData(100, "1%")]
    [InlineData(-7, "-0.07%")]
    [InlineData(123456789, "1234568%")]
    public void Percent_texts(int value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The expected texts use a point, so the culture is fixed first; the German culture
            // then has to give a comma in its place.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, Extension.ToPctString(value));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected.Replace('.', ','), Extension.ToPctString(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Shortening starts at 100000 and cuts the remainder off: 123456 gives 123K. Negative values
    /// stay below that threshold and are written in full.
    /// </summary>
    [Theory]
    [InlineData(99999L, "99999")]
    [InlineData(100000L, "100K")]
    [InlineData(123456L, "123K")]
    [InlineData(-200000L, "-200000")]
    [InlineData(5_000_000_000L, "5000000K")]
    public void Money_texts(long value, string expected)
    {
        Assert.Equal(expected, Extension.ToMoney(value));
        // The int overload must agree with the long one, but 5000000000 does not fit in an int and
        // is skipped.
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            Assert.Equal(expected, Extension.ToMoney((int)value));
        }
    }

    /// <summary>
    /// At most the two largest units are shown and the rest is dropped: 3725 seconds is 1h 2m 5s
    /// and gives "1h 2m". A month counts as 30 days, or 2592000 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(90, "1m 30s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3725, "1h 2m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(90000, "1d 1h")]
    [InlineData(2591999, "29d 23h")]
    [InlineData(2592000, "1M 0d")]
    [InlineData(2592000 * 2 + 86400 * 3 + 5, "2M 3d")]
    public void Countdown_texts(int seconds, string expected) => Assert.Equal(expected, Extension.ToUpgradeTime(seconds));

    [Fact]
    public void Split_into_positive_parts()
    {
        // The split is random, so the rules on count, minimum and sum are checked over many draws.
        for (var i = 0; i < 500; i++)
        {
            var parts = Extension.SplitToInts(10, 3)!;
            Assert.Equal(3, parts.Length);
            Assert.All(parts, p => Assert.True(p >= 1));
            Assert.Equal(10, parts.Sum());
        }

        Assert.Equal([7], Extension.SplitToInts(7, 1)!);
        Assert.Empty(Extension.SplitToInts(7, 0)!);
        // With parts of at least 1, the only way to split 4 into three is 1, 1 and 2, so sorting
        // makes the result fixed.
        Assert.Equal([1, 1, 2], Extension.SplitToInts(4, 3)!.Order());

        using var log = new CapturedLog();
        // The total must be greater than the number of parts: 3 into 3 is refused with null and a
        // log entry, although 1 + 1 + 1 would add up.
        Assert.Null(Extension.SplitToInts(3, 3));
        Assert.EndsWith("]: 被拆分的整数[3]必须大于拆分的个数[3]", Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void No_break_spaces()
    {
        Assert.Equal("a\u00A0b\u00A0\u00A0c", Extension.StrReplaceSpace("a b  c"));
        const string plain = "abc";
        // Text without spaces comes back as the same string instance, not as a copy.
        Assert.Same(plain, Extension.StrReplaceSpace(plain));
    }
}
