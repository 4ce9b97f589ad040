namespace Orvane.Engine.Text;

/// <summary>
/// Where the lines of an edited text lie, as a <see cref="TextEditor"/> needs them for Home/End
/// and Up/Down: indices are positions in the editor's text (0..length), x is in the layout's
/// own units (pixels for drawn text).
/// </summary>
public interface ITextCaretLayout
{
    /// <summary>Number of lines (at least one, also for an empty text).</summary>
    int LineCount { get; }

    /// <summary>The line a caret at <paramref name="index"/> stands on.</summary>
    int LineOf(int index);

    /// <summary>The first index of <paramref name="line"/>.</summary>
    int LineStart(int line);

    /// <summary>The index after the last character of <paramref name="line"/>, before its line break.</summary>
    int LineEnd(int line);

    /// <summary>The x of a caret at <paramref name="index"/> on its line.</summary>
    float XOf(int index);

    /// <summary>The caret index on <paramref name="line"/> nearest <paramref name="x"/>.</summary>
    int IndexAt(int line, float x);
}
