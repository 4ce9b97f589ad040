/*
 * Answers a TextEditor's caret queries by rescanning its current text on each call, so no line
 * table has to be kept in step with edits; lines count from 0.
 */
namespace Orvane.Engine.Text;

/// <summary>Lines at each '\n' with one unit of x per UTF-16 character: the editor's layout until a drawn one is given.</summary>
internal sealed class PlainCaretLayout : ITextCaretLayout
{
    private readonly TextEditor _editor;

    public PlainCaretLayout(TextEditor editor) => _editor = editor;

    private string Text => _editor.Text;

    public int LineCount
    {
        get
        {
            var count = 1;
            foreach (var c in Text)
            {
                if (c == '\n')
                {
                    count++;
                }
            }
            return count;
        }
    }

    public int LineOf(int index)
    {
        var line = 0;
        for (var i = 0; i < index && i < Text.Length; i++)
        {
            if (Text[i] == '\n')
            {
                line++;
            }
        }
        return line;
    }

    public int LineStart(int line)
    {
        var text = Text;
        var i = 0;
        for (var l = 0; l < line; l++)
        {
            var next = text.IndexOf('\n', i);
            if (next < 0)
            {
                // A line past the last starts, and so also ends, at the text's end.
                return text.Length;
            }
            i = next + 1;
        }
        return i;
    }

    public int LineEnd(int line)
    {
        var start = LineStart(line);
        var end = Text.IndexOf('\n', start);
        return end < 0 ? Text.Length : end;
    }

    public float XOf(int index) => index - LineStart(LineOf(index));

    public int IndexAt(int line, float x)
    {
        var start = LineStart(line);
        return Math.Clamp(start + (int)MathF.Round(x), start, LineEnd(line));
    }
}
