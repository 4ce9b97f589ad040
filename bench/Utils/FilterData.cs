using System.Text;

namespace Orvane.Bench.Utils;

/// <summary>Deterministic word list and text for the word-filter measurements.</summary>
internal static class FilterData
{
    private const string Latin = "abcdefghijklmnopqrstuvwxyz";
    private const string Foreign = ".-_ ·*";

    /// <summary>
    /// Latin words of 4 to 8 letters and CJK words of 2 to 4 ideographs, one in ten a prefix of an
    /// earlier word (at least two characters), and a few single ideographs.
    /// </summary>
    public static string[] Words(int count, int seed)
    {
        var random = new Random(seed);
        var words = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string word)
        {
            if (seen.Add(word))
            {
                words.Add(word);
            }
        }

        for (var i = 0; i < 5; i++)
        {
            Add(Cjk(random).ToString());
        }

        var builder = new StringBuilder();
        while (words.Count < count)
        {
            if (words.Count > 20 && random.Next(10) == 0)
            {
                var earlier = words[random.Next(words.Count)];
                if (earlier.Length > 2)
                {
                    Add(earlier[..random.Next(2, earlier.Length)]);
                }

                continue;
            }

            builder.Clear();
            var latin = random.Next(2) == 0;
            var length = latin ? random.Next(4, 9) : random.Next(2, 5);
            for (var i = 0; i < length; i++)
            {
                builder.Append(latin ? Latin[random.Next(Latin.Length)] : Cjk(random));
            }

            Add(builder.ToString());
        }

        return [.. words];
    }

    /// <summary>
    /// About <paramref name="length"/> characters of lower- and upper-case Latin runs, CJK runs and
    /// punctuation, with list words mixed in: as they are, with foreign characters between their
    /// letters, capitalised, and two joined so that they overlap or abut.
    /// </summary>
    public static string Text(int length, string[] words, int seed)
    {
        var random = new Random(seed);
        var builder = new StringBuilder(length + 64);
        string Word() => words[random.Next(words.Length)];
        while (builder.Length < length)
        {
            switch (random.Next(12))
            {
                case 0:
                    builder.Append(Word());
                    break;
                case 1:
                    foreach (var c in Word())
                    {
                        builder.Append(c);
                        for (var gap = random.Next(3) == 0 ? random.Next(1, 4) : 0; gap > 0; gap--)
                        {
                            builder.Append(Foreign[random.Next(Foreign.Length)]);
                        }
                    }

                    break;
                case 2:
                    var word = Word();
                    builder.Append(random.Next(2) == 0 ? word.ToUpperInvariant() : char.ToUpperInvariant(word[0]) + word[1..]);
                    break;
                case 3:
                    // Two words sharing a character where one starting with the first's last turns up.
                    var first = Word();
                    var second = Word();
                    for (var tries = 0; tries < 50 && second[0] != first[^1]; tries++)
                    {
                        second = Word();
                    }

                    builder.Append(first).Append(second[0] == first[^1] ? second[1..] : second);
                    break;
                case < 7:
                    var run = random.Next(2, 9);
                    for (var i = 0; i < run; i++)
                    {
                        var c = Latin[random.Next(Latin.Length)];
                        builder.Append(random.Next(5) == 0 ? char.ToUpperInvariant(c) : c);
                    }

                    break;
                default:
                    var cjk = random.Next(1, 6);
                    for (var i = 0; i < cjk; i++)
                    {
                        builder.Append(Cjk(random));
                    }

                    break;
            }

            builder.Append(random.Next(4) == 0 ? '，' : ' ');
        }

        return builder.ToString(0, length);
    }

    // A few hundred common ideographs keep CJK words and text overlapping.
    private static char Cjk(Random random) => (char)(0x4E00 + random.Next(400));
}
