using System.Text;

namespace Orvane.Bench.Utils;

/// <summary>Deterministic word list and text for the word-filter measurements.</summary>
internal static class FilterData
{
    private const string Latin = "abcdefghijklmnopqrstuvwxyz";

    public static string[] Words(int count, int seed)
    {
        var random = new Random(seed);
        var words = new HashSet<string>();
        while (words.Count < count)
        {
            var builder = new StringBuilder();
            if (random.Next(2) == 0)
            {
                var length = random.Next(4, 9);
                for (var i = 0; i < length; i++)
                {
                    builder.Append(Latin[random.Next(Latin.Length)]);
                }
            }
            else
            {
                var length = random.Next(2, 5);
                for (var i = 0; i < length; i++)
                {
                    builder.Append(Cjk(random));
                }
            }

            words.Add(builder.ToString());
        }

        return [.. words];
    }

    /// <summary>About <paramref name="length"/> characters of Latin words, CJK runs and punctuation, with forbidden words mixed in.</summary>
    public static string Text(int length, string[] words, int seed)
    {
        var random = new Random(seed);
        var builder = new StringBuilder(length + 64);
        while (builder.Length < length)
        {
            switch (random.Next(10))
            {
                case 0:
                    builder.Append(words[random.Next(words.Length)]);
                    break;
                case < 5:
                    var latin = random.Next(2, 9);
                    for (var i = 0; i < latin; i++)
                    {
                        builder.Append(Latin[random.Next(Latin.Length)]);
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
