/// <summary>
/// Masks forbidden words in player text. Words are stored in a two-level character tree; matching
/// tolerates up to <c>checkStep</c> + 1 foreign characters after each matched character, and those
/// characters are masked together with the word.
/// </summary>
/// <remarks>
/// Matching runs on a flat table compiled from the tree at the first query after
/// <see cref="ConstructTree"/>; the tree itself is changed only through <see cref="ConstructTree"/>.
/// One filter serves one thread at a time. A second <see cref="ConstructTree"/> call extends the
/// tree with the new words.
/// </remarks>
public partial class StringFilter
{
    /// <summary>Foreign characters tolerated after a matched character, minus one.</summary>
    public int checkStep = 6;

    internal InsertNode? insert;
    internal WordInsertNode? WordInsert;
    internal NextInsertNode? NextInsert;

    private MatchTable? _table;

    /// <summary>Entry nodes by first character.</summary>
    public readonly Dictionary<char, Word> root = new();

    /// <summary>The mask character.</summary>
    public char swapChar = '*';

    private MatchTable Table => _table ??= MatchTable.Compile(root);

    /// <summary>
    /// Inserts every word of <paramref name="text"/>, in order; empty and missing words are ignored.
    /// Calling it again adds the new words to the ones already stored.
    /// </summary>
    /// <exception cref="ArgumentNullException">The word list itself is missing.</exception>
    public void ConstructTree(string?[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _table = null;
        WordInsert = new WordInsertNode();
        NextInsert = new NextInsertNode();
        try
        {
            foreach (var word in text)
            {
                FillTreeNode(word);
            }
        }
        finally
        {
            insert = null;
            WordInsert = null;
            NextInsert = null;
        }
    }

    /// <summary>Returns <paramref name="value"/> with every forbidden span replaced by mask characters.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is missing.</exception>
    public string Filter(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return string.Create(value.Length, (Filter: this, Table, Value: value), static (chars, state) =>
        {
            var (filter, table, value) = state;
            ReadOnlySpan<char> text = value;
            text.CopyTo(chars);
            var checkStep = filter.checkStep;
            var position = 0;
            while (position < text.Length)
            {
                var end = table.Match(text, position, longest: true, checkStep);
                if (end != position)
                {
                    chars[position..end].Fill(filter.swapChar);
                    position = end;
                }
                else
                {
                    position++;
                }
            }
        });
    }

    /// <summary>True when <paramref name="value"/> contains at least one forbidden word.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is missing.</exception>
    public bool IsNonText(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var table = Table;
        for (var position = 0; position < value.Length; position++)
        {
            if (table.Match(value, position, longest: false, checkStep) != position)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Matches from <paramref name="index"/> within the first <paramref name="len"/> characters and
    /// returns the position just after the last character at which a word ended (the longest match,
    /// or the first one when <paramref name="lenPriority"/> is false), or <paramref name="index"/>
    /// when nothing matched.
    /// </summary>
    internal int Filter(string value, int index, int len, bool lenPriority)
        => Table.Match(value.AsSpan(0, len), index, lenPriority, checkStep);

    private void FillTreeNode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        insert = WordInsert!.SetNode(GenRootWord(text[0]), null);
        var last = text.Length - 1;
        for (var j = 0; j <= last; j++)
        {
            insert = insert.Insert(text[j], this);
            insert.MarkEnd(j == last);
        }
    }

    private Word GenRootWord(char first)
    {
        if (!root.TryGetValue(first, out var word))
        {
            word = new Word();
            root.Add(first, word);
        }

        return word;
    }
}
