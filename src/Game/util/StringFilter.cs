using System.Text;

/// <summary>
/// Masks forbidden words in player text. Words are stored in a two-level character tree; matching
/// tolerates up to <c>checkStep</c> + 1 foreign characters after each matched character, and those
/// characters are masked together with the word.
/// </summary>
/// <remarks>
/// The match state (cursors and buffer) lives in the object, so one filter serves one thread at a
/// time. A second <see cref="ConstructTree"/> call extends the tree with the new words.
/// </remarks>
public partial class StringFilter
{
    /// <summary>Foreign characters tolerated after a matched character, minus one.</summary>
    public int checkStep = 6;

    internal InsertNode? insert;
    internal WordInsertNode? WordInsert;
    internal NextInsertNode? NextInsert;

    internal QueryNode? node;
    internal readonly WordQueryNode WordQuery;
    internal readonly NextQueryNode NextQuery;

    internal readonly StringBuilder strBuild = new(4096);

    /// <summary>Entry nodes by first character.</summary>
    public readonly Dictionary<char, Word> root = new();

    /// <summary>The mask character.</summary>
    public char swapChar = '*';

    public StringFilter()
    {
        WordQuery = new WordQueryNode();
        NextQuery = new NextQueryNode();
    }

    /// <summary>
    /// Inserts every word of <paramref name="text"/>, in order; empty and missing words are ignored.
    /// Calling it again adds the new words to the ones already stored.
    /// </summary>
    /// <exception cref="ArgumentNullException">The word list itself is missing.</exception>
    public void ConstructTree(string?[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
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
        strBuild.Clear();
        strBuild.Append(value);
        var length = value.Length;
        var position = 0;
        while (position < length)
        {
            var end = Filter(value, position, length, true);
            if (end != position)
            {
                Replace(position, end);
                position = end;
            }
            else
            {
                position++;
            }
        }

        QueryFinish();
        return strBuild.ToString();
    }

    /// <summary>True when <paramref name="value"/> contains at least one forbidden word.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is missing.</exception>
    public bool IsNonText(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var length = value.Length;
        for (var position = 0; position < length; position++)
        {
            if (Filter(value, position, length, false) != position)
            {
                QueryFinish();
                return true;
            }
        }

        QueryFinish();
        return false;
    }

    /// <summary>
    /// Matches from <paramref name="index"/> and returns the position just after the last character
    /// at which a word ended (the longest match, or the first one when <paramref name="lenPriority"/>
    /// is false), or <paramref name="index"/> when nothing matched.
    /// </summary>
    internal int Filter(string value, int index, int len, bool lenPriority)
    {
        if (!root.TryGetValue(value[index], out var first))
        {
            return index;
        }

        node = WordQuery.SetNode(first, null);
        var result = index;
        QueryNode? last = null;
        var skips = 0;
        for (var position = index; position < len; position++)
        {
            var next = node.Query(value[position], this);
            if (next is not null)
            {
                if (next.End())
                {
                    result = position + 1;
                    if (!lenPriority)
                    {
                        return result;
                    }
                }

                node = next;
                last = next;
                skips = 0;
            }
            else
            {
                if (last is null || skips > checkStep)
                {
                    break;
                }

                skips++;
                node = last;
            }
        }

        return result;
    }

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

    private void Replace(int start, int end)
    {
        if (start < 0 || end > strBuild.Length)
        {
            return;
        }

        for (var i = start; i < end; i++)
        {
            strBuild[i] = swapChar;
        }
    }

    private void QueryFinish()
    {
        node = null;
        WordQuery.Dispose();
        NextQuery.Dispose();
    }
}
