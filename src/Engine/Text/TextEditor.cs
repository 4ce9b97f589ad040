using System.Globalization;
using System.Text;

namespace Orvane.Engine.Text;

/// <summary>
/// The editing core of a text input, shared by every UI that draws one: the text, a caret and a
/// selection, the editing keys (arrows, word moves with Control, Home/End, Up/Down through a
/// <see cref="ITextCaretLayout"/>, Backspace/Delete, held keys repeating), the clipboard
/// (<see cref="Clipboard"/>), typed characters of any script, an input method's composition,
/// <see cref="MaxLength"/>, password masking and one or many lines. It draws nothing: its owner
/// shows <see cref="DisplayText"/> and the caret where the layout puts them.
/// </summary>
public sealed class TextEditor
{
    /// <summary>Seconds a key is held before it repeats.</summary>
    public const float RepeatDelay = 0.45f;

    /// <summary>Seconds between repeats of a held key.</summary>
    public const float RepeatInterval = 0.04f;

    private readonly StringBuilder _edit = new();
    private readonly PlainCaretLayout _plain;
    private string _text = string.Empty;
    private string? _mask;
    private int _caret;
    private int _anchor;
    private float? _column;
    private Key _repeatKey;
    private float _repeatAt;
    private char _passwordChar = '*';
    private bool _password;
    private string _seenComposition = string.Empty;
    private int _seenCompositionCaret;

    public TextEditor()
    {
        _plain = new PlainCaretLayout(this);
    }

    /// <summary>The text. Setting it keeps the caret and selection inside it and raises no <see cref="Changed"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                return;
            }
            _text = value;
            _mask = null;
            _caret = Snap(Math.Min(_caret, value.Length));
            _anchor = Snap(Math.Min(_anchor, value.Length));
            _column = null;
        }
    }

    /// <summary>The text as shown: one <see cref="PasswordChar"/> per UTF-16 unit while <see cref="Password"/>, so indices match the text's.</summary>
    public string DisplayText => !_password || _text.Length == 0 ? _text : _mask ??= new string(_passwordChar, _text.Length);

    /// <summary>Most UTF-16 units typing and pasting may bring the text to; 0 for no limit. Setting <see cref="Text"/> is not limited.</summary>
    public int MaxLength { get; set; }

    /// <summary>True to show masks and refuse copying and cutting.</summary>
    public bool Password
    {
        get => _password;
        set
        {
            _password = value;
            _mask = null;
        }
    }

    public char PasswordChar
    {
        get => _passwordChar;
        set
        {
            _passwordChar = value;
            _mask = null;
        }
    }

    /// <summary>True to take line breaks: Enter inserts one (Control+Enter submits), Up/Down move between lines.</summary>
    public bool Multiline { get; set; }

    /// <summary>Where the lines lie; null uses lines at each '\n' with a column per character.</summary>
    public ITextCaretLayout? Layout { get; set; }

    /// <summary>The caret's index in <see cref="Text"/>.</summary>
    public int Caret => _caret;

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The input method's text being composed at the caret, not yet part of <see cref="Text"/>; empty when none.</summary>
    public string Composition { get; private set; } = string.Empty;

    /// <summary>The input method's caret inside <see cref="Composition"/>.</summary>
    public int CompositionCaret { get; private set; }

    public bool IsComposing => Composition.Length > 0;

    /// <summary>Unscaled time of the last caret move or edit (a drawn caret blinks from there).</summary>
    public float CaretMovedAt { get; private set; }

    /// <summary>After an edit of the user's (typing, keys, paste, cut), with the new text.</summary>
    public event Action<string>? Changed;

    /// <summary>Enter on one line, Control+Enter on many, with the text.</summary>
    public event Action<string>? Submitted;

    /// <summary>Escape outside a composition.</summary>
    public event Action? Cancelled;

    /// <summary>The composition began, changed or ended.</summary>
    public event Action? CompositionChanged;

    private ITextCaretLayout Lines => Layout ?? _plain;

    /// <summary>Puts the caret at <paramref name="index"/> (clamped, never inside a surrogate pair); <paramref name="extend"/> keeps the selection's anchor.</summary>
    public void MoveCaret(int index, bool extend = false)
    {
        _caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!extend)
        {
            _anchor = _caret;
        }
        _column = null;
        Touch();
    }

    /// <summary>Selects <paramref name="length"/> units from <paramref name="start"/> (clamped); the caret goes to the end.</summary>
    public void SetSelection(int start, int length)
    {
        _anchor = Snap(Math.Clamp(start, 0, _text.Length));
        _caret = Snap(Math.Clamp(start + length, 0, _text.Length));
        _column = null;
        Touch();
    }

    public void SelectAll() => SetSelection(0, _text.Length);

    /// <summary>
    /// Replaces the selection with <paramref name="text"/> as typing would: control characters are
    /// dropped (line breaks kept on many lines), the rest cut to <see cref="MaxLength"/>.
    /// Raises <see cref="Changed"/> when the text changed.
    /// </summary>
    public void ReplaceSelection(string text)
    {
        var clean = Clean(text ?? string.Empty, Multiline);
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = MaxLength > 0 ? Math.Max(0, MaxLength - (_text.Length - (end - start))) : int.MaxValue;
        if (clean.Length > room)
        {
            var cut = room;
            if (cut > 0 && char.IsHighSurrogate(clean[cut - 1]))
            {
                cut--;
            }
            clean = clean[..cut];
        }
        if (clean.Length == 0 && start == end)
        {
            return;
        }
        Edit(start, end, clean);
    }

    /// <summary>Shows <paramref name="text"/> as the composition at the caret (an empty text ends it); the selection is replaced when the text is committed.</summary>
    public void SetComposition(string text, int caret)
    {
        text ??= string.Empty;
        caret = Math.Clamp(caret, 0, text.Length);
        if (string.Equals(text, Composition, StringComparison.Ordinal) && caret == CompositionCaret)
        {
            return;
        }
        Composition = text;
        CompositionCaret = caret;
        _repeatKey = Key.None;
        Touch();
        CompositionChanged?.Invoke();
    }

    /// <summary>Ends the composition, putting <paramref name="committed"/> in at the caret as typed text.</summary>
    public void CommitComposition(string committed)
    {
        SetComposition(string.Empty, 0);
        ReplaceSelection(committed);
    }

    public void CancelComposition() => SetComposition(string.Empty, 0);

    /// <summary>Forgets a held key (focus moved elsewhere).</summary>
    public void StopRepeat() => _repeatKey = Key.None;

    /// <summary>
    /// Takes this frame's input from <see cref="Input"/>: the input method's composition, typed
    /// characters (not while Control is held), key presses and the repeat of a held key.
    /// <paramref name="stillActive"/>, when given, is asked between keys: an edit's handler may
    /// have moved the focus away, and the rest of the frame's keys are then not this editor's.
    /// </summary>
    public void Update(Func<bool>? stillActive = null)
    {
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var typed = Input.TypedText;
        if (typed.Length > 0 && !control)
        {
            if (IsComposing)
            {
                CommitComposition(typed);
            }
            else
            {
                ReplaceSelection(typed);
            }
        }
        // The input source's composition is taken when it changes, so one set through the API
        // stays until the source reports another.
        var composing = Input.CompositionText;
        if (!string.Equals(composing, _seenComposition, StringComparison.Ordinal) || Input.CompositionCaret != _seenCompositionCaret)
        {
            _seenComposition = composing;
            _seenCompositionCaret = Input.CompositionCaret;
            SetComposition(composing, Input.CompositionCaret);
        }
        var now = Time.UnscaledTime;
        var presses = Input.KeyPresses;
        for (var i = 0; i < presses.Count; i++)
        {
            if (stillActive is not null && !stillActive())
            {
                return;
            }
            var key = presses[i];
            if (HandleKey(key, shift, control))
            {
                _repeatKey = key;
                _repeatAt = now + RepeatDelay;
            }
        }
        if (_repeatKey == Key.None)
        {
            return;
        }
        if (!Input.GetKey(_repeatKey))
        {
            _repeatKey = Key.None;
            return;
        }
        while (now >= _repeatAt && (stillActive is null || stillActive()))
        {
            HandleKey(_repeatKey, shift, control);
            _repeatAt += RepeatInterval;
        }
    }

    /// <summary>Applies one editing key; true when the key repeats while held. Keys go to the input method while it composes.</summary>
    public bool HandleKey(Key key, bool shift, bool control)
    {
        if (IsComposing)
        {
            return false;
        }
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection)
                {
                    ReplaceSelection(string.Empty);
                }
                else if (_caret > 0)
                {
                    Edit(control ? WordStart(_caret) : Previous(_caret), _caret, string.Empty);
                }
                return true;
            case Key.Delete:
                if (HasSelection)
                {
                    ReplaceSelection(string.Empty);
                }
                else if (_caret < _text.Length)
                {
                    Edit(_caret, control ? WordEnd(_caret) : Next(_caret), string.Empty);
                }
                return true;
            case Key.Left:
                MoveCaret(control ? WordStart(_caret) : !shift && HasSelection ? SelectionStart : Previous(_caret), shift);
                return true;
            case Key.Right:
                MoveCaret(control ? WordEnd(_caret) : !shift && HasSelection ? SelectionEnd : Next(_caret), shift);
                return true;
            case Key.Up:
            case Key.Down:
                if (!Multiline)
                {
                    return false;
                }
                MoveLine(key == Key.Up ? -1 : 1, shift);
                return true;
            case Key.Home:
                MoveCaret(control || !Multiline ? 0 : Lines.LineStart(Lines.LineOf(_caret)), shift);
                return false;
            case Key.End:
                MoveCaret(control || !Multiline ? _text.Length : LineEndForCaret(Lines.LineOf(_caret)), shift);
                return false;
            case Key.Enter:
                if (Multiline && !control)
                {
                    ReplaceSelection("\n");
                    return true;
                }
                Submitted?.Invoke(_text);
                return false;
            case Key.Escape:
                Cancelled?.Invoke();
                return false;
            case Key.A when control:
                SelectAll();
                return false;
            case Key.C when control:
                if (!_password && HasSelection)
                {
                    Clipboard.Text = SelectedText;
                }
                return false;
            case Key.X when control:
                if (!_password && HasSelection)
                {
                    Clipboard.Text = SelectedText;
                    ReplaceSelection(string.Empty);
                }
                return false;
            case Key.V when control:
                ReplaceSelection(Clipboard.Text);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The index before <paramref name="index"/>, a surrogate pair stepped over whole.</summary>
    public int Previous(int index) =>
        index <= 0 ? 0 : index >= 2 && index <= _text.Length && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;

    /// <summary>The index after <paramref name="index"/>, a surrogate pair stepped over whole.</summary>
    public int Next(int index) =>
        index >= _text.Length ? _text.Length : index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;

    /// <summary>The start of the word before <paramref name="index"/> (spaces before it skipped); a run of Han characters counts as a word.</summary>
    public int WordStart(int index)
    {
        var i = Math.Clamp(index, 0, _text.Length);
        while (i > 0 && KindBefore(i) == CharKind.Space)
        {
            i = Previous(i);
        }
        if (i == 0)
        {
            return 0;
        }
        var kind = KindBefore(i);
        if (kind == CharKind.Break)
        {
            return Previous(i);
        }
        while (i > 0 && KindBefore(i) == kind)
        {
            i = Previous(i);
        }
        return i;
    }

    /// <summary>The end of the word at or after <paramref name="index"/>, with the spaces after it.</summary>
    public int WordEnd(int index)
    {
        var i = Math.Clamp(index, 0, _text.Length);
        if (i == _text.Length)
        {
            return i;
        }
        var kind = KindAt(i);
        if (kind == CharKind.Break)
        {
            return Next(i);
        }
        while (i < _text.Length && KindAt(i) == kind)
        {
            i = Next(i);
        }
        while (i < _text.Length && KindAt(i) == CharKind.Space)
        {
            i = Next(i);
        }
        return i;
    }

    private void MoveLine(int step, bool extend)
    {
        var lines = Lines;
        var line = lines.LineOf(_caret);
        var column = _column ?? lines.XOf(_caret);
        var target = line + step;
        int to;
        if (target < 0)
        {
            to = 0;
        }
        else if (target >= lines.LineCount)
        {
            to = _text.Length;
        }
        else
        {
            to = lines.IndexAt(target, column);
        }
        MoveCaret(to, extend);
        // The column is kept over lines too short for it, so the caret comes back to it.
        _column = target >= 0 && target < lines.LineCount ? column : null;
    }

    // A wrapped line ends where the next begins; its End stays before a breaking space so the
    // caret keeps to the line.
    private int LineEndForCaret(int line)
    {
        var lines = Lines;
        var end = lines.LineEnd(line);
        if (line + 1 < lines.LineCount && end == lines.LineStart(line + 1) && end > lines.LineStart(line) && end <= _text.Length && _text[end - 1] == ' ')
        {
            return end - 1;
        }
        return end;
    }

    private void Edit(int start, int end, string insert)
    {
        _edit.Clear();
        _edit.Append(_text, 0, start).Append(insert).Append(_text, end, _text.Length - end);
        var old = _text;
        _text = _edit.ToString();
        _mask = null;
        _caret = _anchor = start + insert.Length;
        _column = null;
        Touch();
        if (!string.Equals(old, _text, StringComparison.Ordinal))
        {
            Changed?.Invoke(_text);
        }
    }

    private void Touch() => CaretMovedAt = Time.UnscaledTime;

    private int Snap(int index) =>
        index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1]) ? index - 1 : index;

    private CharKind KindAt(int index) => Kind(_text, index);

    private CharKind KindBefore(int index) => Kind(_text, Previous(index));

    private static CharKind Kind(string text, int index)
    {
        var c = text[index];
        if (c == '\n')
        {
            return CharKind.Break;
        }
        if (char.IsWhiteSpace(c))
        {
            return CharKind.Space;
        }
        if (char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c))
        {
            // Han, kana and hangul words have no spaces between them: a run of them is one word,
            // apart from words of other letters.
            return c >= 0x2E80 && char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter ? CharKind.Wide : CharKind.Word;
        }
        return CharKind.Punctuation;
    }

    // Control characters are dropped; on many lines "\r\n", '\r' and '\n' become one '\n'.
    private static string Clean(string text, bool multiline)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c) && !(multiline && c == '\n'))
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (multiline && c == '\r')
            {
                sb.Append('\n');
                if (i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
            }
            else if (!char.IsControl(c) || (multiline && c == '\n'))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private enum CharKind
    {
        Space,
        Break,
        Word,
        Wide,
        Punctuation,
    }
}
