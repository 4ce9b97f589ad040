/*
 * Masks the same generated text with the word filter and with one large regex alternation, both
 * built in Setup from the same word list.
 */
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;

namespace Orvane.Bench.Utils;

/// <summary>Masking 1 MB of mixed text with 10,000 forbidden words: the word filter against a compiled regular expression.</summary>
[Config(typeof(InProcessShortRunConfig))]
public class StringFilterBenchmarks
{
    private StringFilter _filter = null!;
    private Regex _regex = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = FilterData.Words(10_000, seed: 1);
        _text = FilterData.Text(1 << 20, words, seed: 2);
        _filter = new StringFilter();
        _filter.ConstructTree(words);
        // Alternatives are tried from left to right, so longer words come first: with "ab" ahead
        // of "abcd", the text "abcd" would lose only two characters.
        var alternation = string.Join('|', words.OrderByDescending(w => w.Length).Select(Regex.Escape));
        _regex = new Regex(alternation, RegexOptions.Compiled | RegexOptions.CultureInvariant);
        _filter.Filter(_text);
    }

    [Benchmark]
    public string Filter() => _filter.Filter(_text);

    [Benchmark(Baseline = true)]
    public string CompiledRegex() => _regex.Replace(_text, static m => new string('*', m.Length));
}
