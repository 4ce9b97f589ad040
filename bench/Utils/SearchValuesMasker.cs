using System.Buffers;

namespace Orvane.Bench.Utils;

/// <summary>
/// The word filter's masking rules written on the runtime's collections, as a user without the
/// filter would: <see cref="SearchValues{T}"/> finds the next character that starts a word
/// (vectorised <c>IndexOfAny</c>), and hash sets of spans decide each step of the walk from there.
/// The walk takes the next character when the characters taken so far plus it begin some word,
/// passes over at most <c>checkStep</c> + 1 characters in a row that do not, and ends a word where
/// the characters taken are a word of even length, or a word of odd length but for its last
/// character (the filter's rule for odd lengths). The longest walk from a start is masked.
/// </summary>
/// <remarks>
/// A vectorised search for whole words (<c>SearchValues&lt;string&gt;</c>) cannot find the
/// starts: a word with foreign characters between its letters is not a substring of the text.
/// </remarks>
internal sealed class SearchValuesMasker
{
    private readonly SearchValues<char> _firsts;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _prefixes;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _evenWords;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _oddStems;
    private readonly SearchValues<char> _singles;
    private readonly int _longest;

    public SearchValuesMasker(IEnumerable<string> words)
    {
        var list = words.Where(w => !string.IsNullOrEmpty(w)).ToList();
        _firsts = SearchValues.Create([.. list.Select(w => w[0]).Distinct()]);
        _singles = SearchValues.Create([.. list.Where(w => w.Length == 1).Select(w => w[0])]);
        _prefixes = new HashSet<string>(list.SelectMany(w => Enumerable.Range(1, w.Length).Select(n => w[..n])), StringComparer.Ordinal)
            .GetAlternateLookup<ReadOnlySpan<char>>();
        _evenWords = new HashSet<string>(list.Where(w => w.Length % 2 == 0), StringComparer.Ordinal)
            .GetAlternateLookup<ReadOnlySpan<char>>();
        _oddStems = new HashSet<string>(list.Where(w => w.Length % 2 == 1 && w.Length > 1).Select(w => w[..^1]), StringComparer.Ordinal)
            .GetAlternateLookup<ReadOnlySpan<char>>();
        _longest = list.Count == 0 ? 0 : list.Max(w => w.Length);
    }

    public int CheckStep { get; init; } = 6;

    public string Mask(string text) => string.Create(text.Length, (Masker: this, Text: text), static (chars, state) =>
    {
        ReadOnlySpan<char> text = state.Text;
        text.CopyTo(chars);
        var masker = state.Masker;
        Span<char> taken = stackalloc char[Math.Max(1, masker._longest)];
        var p = 0;
        while (p < text.Length)
        {
            var found = text[p..].IndexOfAny(masker._firsts);
            if (found < 0)
            {
                break;
            }

            p += found;
            var end = masker.Walk(text, p, taken);
            if (end != p)
            {
                chars[p..end].Fill('*');
                p = end;
            }
            else
            {
                p++;
            }
        }
    });

    private int Walk(ReadOnlySpan<char> text, int start, Span<char> taken)
    {
        taken[0] = text[start];
        var count = 1;
        var result = IsEnd(taken[..1]) ? start + 1 : start;
        var skips = 0;
        for (var p = start + 1; p < text.Length && count < _longest; p++)
        {
            taken[count] = text[p];
            if (_prefixes.Contains(taken[..(count + 1)]))
            {
                count++;
                if (IsEnd(taken[..count]))
                {
                    result = p + 1;
                }

                skips = 0;
            }
            else if (skips++ > CheckStep)
            {
                break;
            }
        }

        return result;
    }

    private bool IsEnd(ReadOnlySpan<char> taken) => taken.Length switch
    {
        1 => _singles.Contains(taken[0]),
        var n when n % 2 == 0 => _evenWords.Contains(taken),
        _ => _oddStems.Contains(taken[..^1]),
    };
}
