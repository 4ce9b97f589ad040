using BenchmarkDotNet.Attributes;

namespace Orvane.Bench.Utils;

/// <summary>
/// Masking 1 MiB of mixed text with 10,000 forbidden words: the word filter against
/// <see cref="SearchValuesMasker"/>, the same masking rules written on the runtime's vectorised
/// search and hash sets. The set-up checks that both produce the same text.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class StringFilterSearchValuesBenchmarks
{
    private StringFilter _filter = null!;
    private SearchValuesMasker _masker = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var words = FilterData.Words(10_000, seed: 1);
        _text = FilterData.Text(1 << 20, words, seed: 2);
        _filter = new StringFilter();
        _filter.ConstructTree(words);
        _masker = new SearchValuesMasker(words);
        var ours = _filter.Filter(_text);
        var theirs = _masker.Mask(_text);
        if (ours != theirs)
        {
            var at = ours.AsSpan().CommonPrefixLength(theirs);
            throw new InvalidOperationException($"The filter and the SearchValues masker disagree at character {at}: "
                + $"\"{_text.Substring(Math.Max(0, at - 20), 40)}\" gives \"{ours.Substring(Math.Max(0, at - 20), 40)}\" "
                + $"against \"{theirs.Substring(Math.Max(0, at - 20), 40)}\".");
        }

        Console.WriteLine($"// {ours.Count(c => c == '*') - _text.Count(c => c == '*')} of {_text.Length} characters masked by both.");
    }

    [Benchmark]
    public string Filter() => _filter.Filter(_text);

    [Benchmark(Baseline = true)]
    public string SearchValuesMask() => _masker.Mask(_text);
}
