/*
 * Checks how ConfigUtils turns the text of a configuration cell into single values, arrays and
 * nested lists. The tests cover the separators, number formats that do not depend on the locale,
 * and errors that point to the offending piece.
 */
using Orlux;

namespace Orvane.Game.Tests.Util;

public class ConfigUtilsTests
{
    [Fact]
    public void Typed_arrays_parse_each_piece()
    {
        // An empty or null cell gives no pieces, rather than one empty piece that would fail to
        // parse.
        Assert.Empty(ConfigUtils.GetArray_int(""));
        Assert.Empty(ConfigUtils.GetArray_int(null));
        Assert.Equal([5], ConfigUtils.GetArray_int("5"));
        // Spaces around a piece and a leading plus sign are accepted.
        Assert.Equal([-1, 2, 3], ConfigUtils.GetArray_int(" -1; +2 ;3"));
        Assert.Equal([1, 2], ConfigUtils.GetArray_int("1_2", '_'));
        Assert.Equal([(byte)0, (byte)255], ConfigUtils.GetArray_byte("0;255"));
        Assert.Equal([(short)-32768], ConfigUtils.GetArray_short("-32768"));
        Assert.Equal([9_000_000_000L], ConfigUtils.GetArray_long("9000000000"));
        Assert.Equal([true, false], ConfigUtils.GetArray_bool("true;False"));
        // Strings keep an empty piece, which a number array rejects.
        Assert.Equal(["a", "", "b"], ConfigUtils.GetArray_string("a;;b"));
        Assert.Equal([3, 4], ConfigUtils.GetArray<int>("3;4"));
        Assert.Equal(["x", "y"], ConfigUtils.GetArray<string>("x#y", '#'));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Numbers_in_cells_read_the_same_under_every_locale(string culture)
    {
        // The culture is changed for the running test, so the finally block restores it even when
        // an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            Assert.Equal([1.5f, -2f], ConfigUtils.GetArray_float("1.5;-2"));
            Assert.Equal([0.25], ConfigUtils.GetArray_double("0.25"));
            // A comma is refused under every culture: it is neither a decimal sign, as in German,
            // nor skipped as a group separator, which would give 15.
            Assert.Throws<FormatException>(() => ConfigUtils.GetArray_float("1,5"));
            Assert.Equal(1.5f, ConfigUtils.GetValue<float>("1.5"));
            Assert.Equal(1.5f, (float)Pellam.CsvColumn.ToSingle("1.5"));
            // Unlike ConfigUtils, ToSingle answers unreadable text with 0 instead of an exception.
            Assert.Equal(0f, (float)Pellam.CsvColumn.ToSingle("1,5"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Nested_lists()
    {
        // Items are split at ";" and their numbers at "_"; the deeper form below first splits at
        // "#".
        Assert.Equal([[1, 2], [3]], ConfigUtils.GetListArray("1_2;3"));
        Assert.Empty(ConfigUtils.GetListArray(""));
        Assert.Equal(
            [[[1, 2], [3, 4]], [[5, 6], [7, 8]]],
            ConfigUtils.GetListListArray("1_2;3_4#5_6;7_8"));
        // The outer groups may differ in length.
        Assert.Equal([[[1, 2], [3, 4]], [[5, 6]]], ConfigUtils.GetListListArray("1_2;3_4#5_6"));
    }

    /// <summary>
    /// Each row holds a call, the exception type and part of its message. The calls are wrapped in
    /// delegates so that they throw inside the test, not while the data is built. Pieces count from
    /// 0, so the trailing separator in "1;2;" makes an empty piece 2. An empty message matches any
    /// text, which leaves only the type to be checked.
    /// </summary>
    public static TheoryData<Func<object>, Type, string> BadCells => new()
    {
        { () => ConfigUtils.GetArray_int("1;2;"), typeof(FormatException), "Piece 2 (\"\") of cell \"1;2;\" is not a valid Int32." },
        { () => ConfigUtils.GetArray_int("1;x"), typeof(FormatException), "Piece 1 (\"x\") of cell \"1;x\"" },
        { () => ConfigUtils.GetArray_byte("256"), typeof(OverflowException), "Piece 0 (\"256\") of cell \"256\" is not a valid Byte." },
        { () => ConfigUtils.GetArray_bool("yes"), typeof(FormatException), "Piece 0 (\"yes\") of cell \"yes\" is not a valid Boolean." },
        { () => ConfigUtils.GetArray<int>("7;q"), typeof(FormatException), "Piece 1 (\"q\")" },
        { () => ConfigUtils.GetListArray("1_2;3_"), typeof(FormatException), "Piece 1 (\"\") of item \"3_\" of cell \"1_2;3_\"" },
        { () => ConfigUtils.GetListListArray("1#2;b_3"), typeof(FormatException), "Piece 0 (\"b\") of item \"b_3\" of cell \"1#2;b_3\"" },
        { () => ConfigUtils.GetValue<int>("abc"), typeof(FormatException), "" },
        { () => ConfigUtils.GetValue<Guid>("abc"), typeof(InvalidCastException), "" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void Bad_cells_raise_errors_naming_the_piece(Func<object> parse, Type error, string message)
    {
        // Throws accepts only the exact type, so an overflow cannot pass for a format error.
        var thrown = Assert.Throws(error, () => parse());
        Assert.Contains(message, thrown.Message);
    }

    [Fact]
    public void Single_values()
    {
        Assert.Equal(42, ConfigUtils.GetValue_int(" 42 "));
        Assert.Equal(42, ConfigUtils.GetValue<int>("42"));
        Assert.True(ConfigUtils.GetValue<bool>("TRUE"));
        Assert.Equal("t", ConfigUtils.GetValue<string>("t"));
        // One more than the largest int, 2147483647.
        Assert.Throws<OverflowException>(() => ConfigUtils.GetValue_int("2147483648"));
    }
}
