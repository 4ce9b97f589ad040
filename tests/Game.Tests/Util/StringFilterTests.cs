namespace Orvane.Game.Tests.Util;

public class StringFilterTests
{
    private static StringFilter Build(params string?[] words)
    {
        var filter = new StringFilter();
        filter.ConstructTree(words);
        return filter;
    }

    [Theory]
    // Longest match, and the scan falls back to the last end.
    [InlineData("ab|abcd", "xabcdx", "x****x")]
    [InlineData("ab|abcd", "xabcx", "x**cx")]
    // Foreign characters inside a word are masked with it; seven are tolerated, eight are not.
    [InlineData("bad", "b..a..d", "*******")]
    [InlineData("bad", "b1234567ad", "**********")]
    [InlineData("bad", "b12345678ad", "b12345678ad")]
    [InlineData("bad", "ba1234567d", "**********")]
    [InlineData("bad", "ba12345678d", "ba12345678d")]
    // A word ends one character after the node that "abc" marked, whatever key "abde" created there.
    [InlineData("abc|abde", "abd", "***")]
    [InlineData("abc|abde", "abx", "abx")]
    // One-character words.
    [InlineData("a", "banana", "b*n*n*")]
    [InlineData("a", "a", "*")]
    // CJK words and mixed text.
    [InlineData("坏蛋|坏人", "你是坏蛋吗", "你是**吗")]
    [InlineData("坏蛋", "坏-蛋 and 坏人", "*** and 坏人")]
    [InlineData("法轮", "xx法，轮yy", "xx***yy")]
    // Nothing matches, text starting with characters no word starts with, empty text.
    [InlineData("bad", "good", "good")]
    [InlineData("bad", "zzzbad", "zzz***")]
    [InlineData("bad", "", "")]
    // Empty and missing words are ignored.
    [InlineData("|bad|", "bad", "***")]
    public void Filter_masks_forbidden_spans(string words, string text, string expected)
    {
        var filter = Build(words.Split('|'));

        Assert.Equal(expected, filter.Filter(text));
        Assert.Equal(expected != text, filter.IsNonText(text));
    }

    [Fact]
    public void Missing_word_list_entry_and_missing_text()
    {
        var filter = Build("bad", null, "");

        Assert.Equal("***", filter.Filter("bad"));
        Assert.Throws<ArgumentNullException>(() => filter.Filter(null!));
        Assert.Throws<ArgumentNullException>(() => filter.IsNonText(null!));
        Assert.False(filter.IsNonText(""));
    }

    [Fact]
    public void Empty_filter_matches_nothing()
    {
        var filter = new StringFilter();

        Assert.Equal("anything", filter.Filter("anything"));
        Assert.False(filter.IsNonText("anything"));
    }

    [Fact]
    public void IsNonText_stops_at_the_first_match()
    {
        // First-match mode ends at "ab" even though "abcd" continues; the answer is still true.
        var filter = Build("ab", "abcd");

        Assert.Equal(3, filter.Filter("xab", 1, 3, lenPriority: false));
        Assert.Equal(5, filter.Filter("xabcd", 1, 5, lenPriority: true));
        Assert.True(filter.IsNonText("zzab"));
    }

    [Fact]
    public void Tree_has_the_two_level_shape_and_flags()
    {
        var filter = Build("bad", "ba");

        var w0 = filter.root['b'];
        Assert.Equal(['b'], w0.Content.Keys);
        var w1 = w0.Content['b']['a'];
        Assert.True(w1.ValueEnd);
        Assert.True(w1.KeyEnd);
        Assert.False(w0.ValueEnd);
        Assert.True(w1.Content.ContainsKey('d'));
    }

    [Fact]
    public void Building_releases_the_insertion_cursors_and_a_second_build_extends_the_tree()
    {
        var filter = Build("bad");
        Assert.Null(filter.insert);
        Assert.Null(filter.WordInsert);
        Assert.Null(filter.NextInsert);

        filter.ConstructTree(["evil"]);

        Assert.Equal("*** ****", filter.Filter("bad evil"));
        Assert.Null(filter.WordInsert);
    }

    [Theory]
    // Small alphabets give deep walks with many skips; the large one gives states with many steps.
    [InlineData(1, "abcAB坏蛋", 40, 6)]
    [InlineData(2, "ab.", 25, 6)]
    [InlineData(3, "abcd坏", 60, 0)]
    [InlineData(4, "abcdefghijklmnopqrstuvwxyzABCDEFGHIJ坏蛋人法轮", 3000, 6)]
    [InlineData(5, "abcdefghijklmnopqrstuvwxyz", 800, 2)]
    public void Filter_agrees_with_a_walk_over_the_tree(int seed, string alphabet, int wordCount, int checkStep)
    {
        var random = new Random(seed);
        string Draw(int length) => string.Concat(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]));
        var words = Enumerable.Range(0, wordCount).Select(_ => Draw(random.Next(1, 7))).ToList();
        // Prefixes of other words, and a one-character word only now and then.
        words.AddRange(words.Take(wordCount / 5).Where(w => w.Length > 2).Select(w => w[..2]));
        words.RemoveAll(w => w.Length == 1 && random.Next(4) != 0);
        var filter = Build([.. words]);
        filter.checkStep = checkStep;
        const string Foreign = " .,，-xyz";

        for (var round = 0; round < 40; round++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(0, 300)).Select(_ =>
                random.Next(3) == 0 ? Foreign[random.Next(Foreign.Length)] : alphabet[random.Next(alphabet.Length)]));

            Assert.Equal(TreeFilter(filter, text), filter.Filter(text));
            Assert.Equal(Enumerable.Range(0, text.Length).Any(p => TreeMatch(filter, text, p, longest: false) != p), filter.IsNonText(text));
        }
    }

    // The matching rules walked on the tree itself: a cursor on a node, or on a node and one of its
    // inner maps, passing over at most checkStep + 1 characters in a row that do not continue.
    private static int TreeMatch(StringFilter filter, string text, int index, bool longest)
    {
        if (!filter.root.TryGetValue(text[index], out var node))
        {
            return index;
        }

        Dictionary<char, StringFilter.Word>? map = null;
        var result = index;
        var advanced = false;
        var skips = 0;
        for (var p = index; p < text.Length; p++)
        {
            bool end;
            if (map is null && node.Content.TryGetValue(text[p], out var next))
            {
                map = next;
                end = node.ValueEnd;
            }
            else if (map is not null && map.TryGetValue(text[p], out var nextNode))
            {
                node = nextNode;
                map = null;
                end = node.KeyEnd;
            }
            else
            {
                if (!advanced || skips > filter.checkStep)
                {
                    break;
                }

                skips++;
                continue;
            }

            if (end)
            {
                result = p + 1;
                if (!longest)
                {
                    return result;
                }
            }

            advanced = true;
            skips = 0;
        }

        return result;
    }

    private static string TreeFilter(StringFilter filter, string text)
    {
        var chars = text.ToCharArray();
        var p = 0;
        while (p < text.Length)
        {
            var end = TreeMatch(filter, text, p, longest: true);
            if (end == p)
            {
                p++;
                continue;
            }

            chars.AsSpan(p, end - p).Fill(filter.swapChar);
            p = end;
        }

        return new string(chars);
    }

    [Fact]
    public void Matching_allocates_only_the_result()
    {
        var filter = Build("bad", "坏蛋", "abcd");
        var text = string.Concat(Enumerable.Repeat("this is b.a.d and 坏x蛋 abcd fine ", 40));
        filter.Filter(text);
        filter.IsNonText(text);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var masked = filter.Filter(text);
        var found = filter.IsNonText(text);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(found);
        // The result string: header plus two bytes per character.
        Assert.InRange(allocated, 0, 64 + (2 * masked.Length));
    }
}
