using System.Buffers;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Orvane.Bench.Utils;

/// <summary>
/// Masking 1 MB with 10,000 forbidden words: the word filter against the masker a user would write
/// on the runtime's vectorised multi-string search, <see cref="SearchValues{T}"/> of strings (find
/// the leftmost occurrence of any word, mask the longest word there, go on after it).
/// The filter also accepts foreign characters inside a word and, for words of odd length, any last
/// character; the data is built so that neither happens (words of even length, none a prefix of
/// another, separated by runs of 9 characters no word contains), and the set-up checks that both
/// produce the same text.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class StringFilterSearchValuesBenchmarks
{
    private const string Latin = "abcdefghijklmnopqrstuvwxyz";
    private StringFilter _filter = null!;
    private SearchValues<string> _search = null!;
    private HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private int _longest;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = EvenPrefixFreeWords(10_000, new Random(1));
        _text = Text(1 << 20, words, new Random(2));
        _filter = new StringFilter();
        _filter.ConstructTree(words);
        _search = SearchValues.Create(words, StringComparison.Ordinal);
        _lookup = new HashSet<string>(words, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        _longest = words.Max(w => w.Length);
        if (_filter.Filter(_text) != SearchValuesMask())
        {
            throw new InvalidOperationException("The filter and the SearchValues masker disagree on the benchmark text.");
        }
    }

    [Benchmark]
    public string Filter() => _filter.Filter(_text);

    [Benchmark(Baseline = true)]
    public string SearchValuesMask()
    {
        return string.Create(_text.Length, this, static (chars, self) =>
        {
            ReadOnlySpan<char> text = self._text;
            text.CopyTo(chars);
            var p = 0;
            while (p < text.Length)
            {
                var found = text[p..].IndexOfAny(self._search);
                if (found < 0)
                {
                    break;
                }
                p += found;
                var length = Math.Min(self._longest, text.Length - p);
                while (!self._lookup.Contains(text.Slice(p, length)))
                {
                    length--;
                }
                chars.Slice(p, length).Fill('*');
                p += length;
            }
        });
    }

    private static string[] EvenPrefixFreeWords(int count, Random random)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        var builder = new StringBuilder();
        while (words.Count < count * 11 / 10)
        {
            builder.Clear();
            if (random.Next(2) == 0)
            {
                var length = 4 + (2 * random.Next(3));
                for (var i = 0; i < length; i++)
                {
                    builder.Append(Latin[random.Next(Latin.Length)]);
                }
            }
            else
            {
                var length = 2 + (2 * random.Next(2));
                for (var i = 0; i < length; i++)
                {
                    builder.Append((char)(0x4E00 + random.Next(400)));
                }
            }
            words.Add(builder.ToString());
        }
        var sorted = words.Order(StringComparer.Ordinal).ToList();
        var kept = new List<string>();
        for (var i = 0; i < sorted.Count && kept.Count < count; i++)
        {
            // In ordinal order a word that is a prefix of others sits just before them.
            if (i + 1 < sorted.Count && sorted[i + 1].StartsWith(sorted[i], StringComparison.Ordinal))
            {
                continue;
            }
            kept.Add(sorted[i]);
        }
        return [.. kept.OrderBy(_ => random.Next())];
    }

    private static string Text(int length, string[] words, Random random)
    {
        var builder = new StringBuilder(length + 64);
        while (builder.Length < length)
        {
            builder.Append(words[random.Next(words.Length)]);
            for (var i = 0; i < 9; i++)
            {
                builder.Append(random.Next(3) == 0 ? '，' : ' ');
            }
        }
        return builder.ToString(0, length);
    }
}
