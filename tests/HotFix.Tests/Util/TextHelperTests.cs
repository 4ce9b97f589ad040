/*
 * Checks text cutting, a two-level dictionary and a curve sampler that is reachable under two
 * names. The tests share no state and call the helpers directly.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Util;

public class TextHelperTests
{
    /// <summary>
    /// The index counts from zero. An index past the last match falls back to that match, so 5 in
    /// a_b_c cuts at the second underscore, while a missing character or -1 gives back the whole
    /// text.
    /// </summary>
    [Theory]
    [InlineData("a_b_c", '_', 0, "a")]
    [InlineData("a_b_c", '_', 1, "a_b")]
    [InlineData("a_b_c", '_', 5, "a_b")]
    [InlineData("a_b_c", '#', 0, "a_b_c")]
    [InlineData("a_b_c", '_', -1, "a_b_c")]
    [InlineData("_x", '_', 0, "")]
    [InlineData("", '_', 0, "")]
    public void SubstringIndexOf_cuts_at_the_nth_occurrence(string text, char c, int index, string expected)
        => Assert.Equal(expected, StringUtil.SubstringIndexOf(text, c, index));

    [Fact]
    public void MultiKeyDictionary_creates_inner_maps_on_read()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        Assert.False(map.ContainsKey("a", 1));
        // Still false after the two-key query, so asking for a pair adds no inner map.
        Assert.False(map.ContainsKey("a"));
        map["a"][1] = "one";
        map["a"][2] = "two";

        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 3));
        Assert.False(map.ContainsKey("b", 1));
        Assert.Equal(2, map["a"].Count);
        Assert.Empty(map["b"]);
        // Reading b just above added an empty inner map, so a and b make two.
        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void Both_curve_sampler_names_give_the_same_points()
    {
        var start = new System.Numerics.Vector3(1, 1, 0);
        var control = new System.Numerics.Vector3(4, 9, 0);
        var end = new System.Numerics.Vector3(8, 2, 0);

        Assert.Equal(
            Assets.Script.Core.Utils.BezierUtil.GetBeizerList(start, control, end, 10),
            BezierUtil.GetBeizerList(start, control, end, 10));
        Assert.Equal(end, BezierUtil.GetBeizerList(start, control, end, 10)[^1]);
    }
}
