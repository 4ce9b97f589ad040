namespace Orvane.Engine.Text;

/// <summary>
/// The caret positions of an edited text over its <see cref="TextLayout{TStyle}"/>: where each
/// laid-out line starts and ends, the x of a caret index and the index nearest an x, as a
/// <see cref="TextEditor"/> asks for them. The laid-out text is the shown text (masked for a
/// password) with the editor's composition inserted at its place; the map's own methods answer
/// in text indices, the Shown… ones in indices of the laid-out text, for drawing.
/// </summary>
public sealed class TextCaretMap<TStyle> : ITextCaretLayout
    where TStyle : IEquatable<TStyle>
{
    private readonly List<int> _starts = [];
    private readonly List<int> _ends = [];
    private TextLayout<TStyle>? _layout;
    private string _shown = string.Empty;
    private string _composition = string.Empty;
    private int _compositionAt;
    private HorizontalTextAlignment _alignment;
    private float _boxWidth;

    /// <summary>
    /// Maps <paramref name="layout"/>, built from <paramref name="shown"/> with
    /// <paramref name="composition"/> inserted at text index <paramref name="compositionAt"/>,
    /// its lines aligned in a box <paramref name="boxWidth"/> wide.
    /// </summary>
    public void Map(TextLayout<TStyle> layout, string shown, string composition, int compositionAt, HorizontalTextAlignment alignment, float boxWidth)
    {
        ArgumentNullException.ThrowIfNull(layout);
        _layout = layout;
        _shown = shown ?? string.Empty;
        _composition = composition ?? string.Empty;
        _compositionAt = Math.Clamp(compositionAt, 0, _shown.Length);
        _alignment = alignment;
        _boxWidth = boxWidth;
        _starts.Clear();
        _ends.Clear();
        var length = _shown.Length + _composition.Length;
        var pos = 0;
        foreach (var line in layout.Lines)
        {
            _starts.Add(pos);
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                pos += layout.Runs[r].Text.Length;
            }
            _ends.Add(pos);
            // The layout keeps no line breaks (nor carriage returns) in its runs.
            while (pos < length && ShownChar(pos) is '\r' or '\n')
            {
                if (ShownChar(pos++) == '\n')
                {
                    break;
                }
            }
        }
        if (_starts.Count == 0)
        {
            _starts.Add(0);
            _ends.Add(0);
        }
    }

    public int LineCount => _starts.Count;

    public int LineOf(int index) => ShownLineOf(ToShown(index));

    public int LineStart(int line) => ToText(_starts[Math.Clamp(line, 0, _starts.Count - 1)]);

    public int LineEnd(int line) => ToText(_ends[Math.Clamp(line, 0, _ends.Count - 1)]);

    public float XOf(int index)
    {
        var shown = ToShown(index);
        return ShownX(ShownLineOf(shown), shown);
    }

    public int IndexAt(int line, float x)
    {
        line = Math.Clamp(line, 0, _starts.Count - 1);
        var start = _starts[line];
        var end = _ends[line];
        var best = start;
        var bestDistance = MathF.Abs(x - ShownX(line, start));
        for (var i = start; i < end;)
        {
            i += i + 1 < end && char.IsSurrogatePair(ShownChar(i), ShownChar(i + 1)) ? 2 : 1;
            var d = MathF.Abs(x - ShownX(line, i));
            if (d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }
        // A wrapped line's end is the next line's start: a caret on this line stays before it.
        if (best == end && end > start && line + 1 < _starts.Count && _starts[line + 1] == end)
        {
            best = end - (end >= 2 && char.IsSurrogatePair(ShownChar(end - 2), ShownChar(end - 1)) ? 2 : 1);
        }
        return ToText(best);
    }

    /// <summary>The index in the laid-out text of a text index (after the composition when past its place).</summary>
    public int ToShown(int index) => _composition.Length > 0 && index > _compositionAt ? index + _composition.Length : index;

    /// <summary>The text index of an index in the laid-out text (inside the composition: its place).</summary>
    public int ToText(int shown)
    {
        if (_composition.Length == 0 || shown <= _compositionAt)
        {
            return shown;
        }
        return Math.Max(_compositionAt, shown - _composition.Length);
    }

    /// <summary>The first index of a line in the laid-out text.</summary>
    public int ShownLineStart(int line) => _starts[line];

    /// <summary>The index after a line's last character in the laid-out text.</summary>
    public int ShownLineEnd(int line) => _ends[line];

    /// <summary>The line an index of the laid-out text stands on.</summary>
    public int ShownLineOf(int shown)
    {
        var line = _starts.Count - 1;
        while (line > 0 && _starts[line] > shown)
        {
            line--;
        }
        return line;
    }

    /// <summary>The x of an index of the laid-out text on its line, alignment included.</summary>
    public float ShownX(int line, int shown)
    {
        if (_layout is not { } layout || line >= layout.Lines.Count)
        {
            return TextLayout<TStyle>.LineOffset(_alignment, _boxWidth, 0f);
        }
        var row = layout.Lines[line];
        var x = TextLayout<TStyle>.LineOffset(_alignment, _boxWidth, row.Width);
        var pos = _starts[line];
        for (var r = row.FirstRun; r < row.FirstRun + row.RunCount; r++)
        {
            var run = layout.Runs[r];
            if (shown <= pos + run.Text.Length)
            {
                var k = Math.Max(0, shown - pos);
                return x + run.X + (k == 0 ? 0f : k == run.Text.Length ? run.Width : layout.Measure(run.Text[..k], run.Style));
            }
            pos += run.Text.Length;
        }
        return row.RunCount == 0 ? x : x + row.Width;
    }

    private char ShownChar(int shown)
    {
        if (_composition.Length == 0 || shown < _compositionAt)
        {
            return _shown[shown];
        }
        var inComposition = shown - _compositionAt;
        return inComposition < _composition.Length ? _composition[inComposition] : _shown[shown - _composition.Length];
    }
}
