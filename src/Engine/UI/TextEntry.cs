using System.Numerics;
using Orvane.Engine.Text;

namespace Orvane.Engine.UI;

/// <summary>
/// A canvas text input on the engine's <see cref="TextEditor"/> (one line, or many with
/// <see cref="Multiline"/>): a press focuses it and
/// puts the caret under the pointer (a drag selects), the keyboard then edits (typed characters
/// of any script, an input method's composition, editing keys, the clipboard). It shows the text
/// (masked for a password) in <see cref="TextLabel"/>, <see cref="Placeholder"/> while empty, a
/// blinking caret and the selection. A press anywhere else ends the editing. A single line longer
/// than the label scrolls sideways to keep the caret in view: the label is moved within the
/// entry, which then cuts it to its rectangle (a <see cref="ClipArea"/> is added when missing).
/// </summary>
public sealed class TextEntry : Pressable, IKeyboardFocusOwner
{
    private const float BlinkPeriod = 1f;

    [TemplateField] private Label? _label;
    [TemplateField] private Label? _placeholder;
    [TemplateField] private string _text = string.Empty;
    [TemplateField] private int _maxLength;
    [TemplateField] private bool _password;
    [TemplateField] private bool _multiline;
    [TemplateField] private Color _caretColor = new(0.1f, 0.1f, 0.1f, 1f);
    [TemplateField] private Color _selectionColor = new(0.45f, 0.65f, 1f, 0.5f);
    [TemplateField] private float _caretWidth = 2f;
    private readonly TextEditor _editor = new();
    private readonly TextCaretMap<float> _map = new();
    private Picture? _caret;
    private readonly List<Picture> _selection = [];
    private string? _shownText;
    private int _shownCaret = -1;
    private int _shownAnchor = -1;
    private string? _shownComposition;
    private bool _shownFocus;
    private string _display = string.Empty;
    private float _scroll;
    private Vector2 _labelHome;

    public TextEntry()
    {
        _editor.Layout = _map;
        // Keys later in the same frame ask the map for lines: it follows every edit at once.
        _editor.Changed += text =>
        {
            _text = text;
            Show();
            Changed?.Invoke(text);
        };
        _editor.CompositionChanged += Show;
        _editor.Submitted += text =>
        {
            Submitted?.Invoke(text);
            Blur();
        };
        _editor.Cancelled += Blur;
    }

    /// <summary>After an edit of the user's, with the new text.</summary>
    public event Action<string>? Changed;

    /// <summary>Enter, with the text; the editing ends.</summary>
    public event Action<string>? Submitted;

    /// <summary>The entry the keyboard goes to (the <see cref="KeyboardFocus"/> owner when it is an entry), or null.</summary>
    public static TextEntry? Focused => KeyboardFocus.Owner is TextEntry { IsActiveAndEnabled: true } focused ? focused : null;

    /// <summary>The editing core (caret, selection, composition).</summary>
    public TextEditor Editor => _editor;

    /// <summary>The text. Setting it raises no <see cref="Changed"/>; it is not cut to <see cref="MaxLength"/>.</summary>
    public string Text
    {
        get => _editor.Text;
        set
        {
            _text = value ?? string.Empty;
            _editor.Text = _text;
            Show();
        }
    }

    /// <summary>Most characters (UTF-16 units) typing may bring the text to; 0 for no limit.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            _editor.MaxLength = _maxLength;
        }
    }

    /// <summary>True to show one mask character per character and refuse copying.</summary>
    public bool Password
    {
        get => _password;
        set
        {
            _password = value;
            _editor.Password = value;
            Show();
        }
    }

    /// <summary>True to take line breaks: Enter starts a line (Control+Enter submits), Up and Down move between lines. Give the label wrapping to break long lines.</summary>
    public bool Multiline
    {
        get => _multiline;
        set
        {
            _multiline = value;
            _editor.Multiline = value;
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel
    {
        get => _label;
        set
        {
            if (_label is { } old && _scroll != 0f)
            {
                old.RectTransform.AnchoredPosition = _labelHome;
            }
            _scroll = 0f;
            _label = value;
            _caret = null;
            _selection.Clear();
            _shownText = null;
            Show();
        }
    }

    /// <summary>The label shown instead while the text is empty; null for none.</summary>
    public Label? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            _shownText = null;
            Show();
        }
    }

    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    public Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    public bool IsFocused => ReferenceEquals(Focused, this);

    /// <summary>Gives the keyboard to this entry (the previous one stops editing).</summary>
    public void Focus()
    {
        if (IsFocused || !IsActiveAndEnabled)
        {
            return;
        }
        KeyboardFocus.Take(this);
        Show();
    }

    /// <summary>Ends editing: the composition is dropped and the caret hidden.</summary>
    public void Blur()
    {
        if (KeyboardFocus.Release(this))
        {
            StopEditing();
        }
    }

    void IKeyboardFocusOwner.KeyboardFocusLost() => StopEditing();

    private void StopEditing()
    {
        _editor.CancelComposition();
        _editor.StopRepeat();
        Show();
    }

    // A press the entry did not take ends its editing.
    internal static void PointerPressed(IPointerReceiver? taker)
    {
        if (KeyboardFocus.Owner is TextEntry focused && !ReferenceEquals(focused, taker))
        {
            focused.Blur();
        }
    }

    protected override bool OnNotice(PointerNotice notice) => FollowPointer(notice);

    // A press focuses and puts the caret under the pointer (Shift extends the selection); a drag selects.
    private protected override void Follow(PointerNotice notice, bool press)
    {
        if (press)
        {
            Focus();
            _editor.MoveCaret(IndexAt(notice), Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        }
        else if (IsFocused)
        {
            _editor.MoveCaret(IndexAt(notice), extend: true);
        }
        else
        {
            return;
        }
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _editor.MaxLength = _maxLength;
        _editor.Password = _password;
        _editor.Multiline = _multiline;
        if (!string.Equals(_editor.Text, _text, StringComparison.Ordinal))
        {
            _editor.Text = _text;
        }
        _shownText = null;
        Show();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Blur();
    }

    protected override void OnFrame()
    {
        if (IsFocused)
        {
            _editor.Update(() => IsFocused);
        }
        Show();
    }

    // The characters as shown: the display text with the composition at the caret.
    private void Show()
    {
        if (!IsAttached || _label is not { } label)
        {
            return;
        }
        var focused = IsFocused;
        var shown = _editor.DisplayText;
        var composition = _editor.Composition;
        if (!ReferenceEquals(shown, _shownText) || _editor.Caret != _shownCaret || _editor.Anchor != _shownAnchor
            || !ReferenceEquals(composition, _shownComposition) || focused != _shownFocus)
        {
            _shownText = shown;
            _shownCaret = _editor.Caret;
            _shownAnchor = _editor.Anchor;
            _shownComposition = composition;
            _shownFocus = focused;
            _display = composition.Length == 0 ? shown : string.Concat(shown.AsSpan(0, _editor.Caret), composition, shown.AsSpan(_editor.Caret));
            label.Text = _display;
            _map.Map(label.Layout, shown, composition, _editor.Caret, label.Alignment, label.RectTransform.Rect.Width);
            ScrollToCaret(label);
            if (_placeholder is { } placeholder)
            {
                var empty = _display.Length == 0;
                if (placeholder.Enabled != empty)
                {
                    placeholder.Enabled = empty;
                }
            }
            PlaceMarks(label, focused);
        }
        Blink(focused);
    }

    private void Blink(bool focused)
    {
        if (_caret is not { } caret)
        {
            return;
        }
        var visible = focused && !_editor.HasSelection && (Time.UnscaledTime - _editor.CaretMovedAt) % BlinkPeriod < BlinkPeriod / 2f;
        if (caret.Enabled != visible)
        {
            caret.Enabled = visible;
        }
    }

    // Sideways scroll of a single line: the caret stays inside the label's width, and no more of
    // the width is left empty past either end of the text than it needs.
    private void ScrollToCaret(Label label)
    {
        var scroll = 0f;
        if (!_multiline)
        {
            var width = label.RectTransform.Rect.Width;
            var caret = _map.ShownX(0, Math.Clamp(_map.ToShown(_editor.Caret) + (_editor.IsComposing ? _editor.CompositionCaret : 0), 0, _display.Length));
            scroll = _scroll;
            if (caret - scroll > width - _caretWidth)
            {
                scroll = caret - width + _caretWidth;
            }
            if (caret - scroll < 0f)
            {
                scroll = caret;
            }
            var start = _map.ShownX(0, 0);
            var end = _map.ShownX(0, _display.Length) + _caretWidth;
            scroll = Math.Clamp(scroll, MathF.Min(0f, start), MathF.Max(0f, end - width));
        }
        if (scroll == _scroll)
        {
            return;
        }
        var rect = label.RectTransform;
        if (_scroll == 0f)
        {
            _labelHome = rect.AnchoredPosition;
            SceneObject.GetOrAddComponent<ClipArea>();
        }
        _scroll = scroll;
        rect.AnchoredPosition = _labelHome - new Vector2(scroll, 0f);
    }

    private void PlaceMarks(Label label, bool focused)
    {
        var selecting = focused && _editor.HasSelection && !_editor.IsComposing;
        var used = 0;
        if (focused)
        {
            var caretAt = _map.ToShown(_editor.Caret) + (_editor.IsComposing ? _editor.CompositionCaret : 0);
            var line = _map.ShownLineOf(caretAt);
            var (top, bottom) = LineBand(label, line);
            _caret ??= Mark(label, "Caret");
            _caret.Color = _caretColor;
            _caret.RectTransform.SetPositionAndSize(new Vector2(XOf(label, line, caretAt), (top + bottom) / 2f), new Vector2(_caretWidth, top - bottom));
        }
        else if (_caret is not null)
        {
            _caret.Enabled = false;
        }
        if (selecting)
        {
            // One band per line the selection crosses.
            var start = _map.ToShown(_editor.SelectionStart);
            var end = _map.ToShown(_editor.SelectionEnd);
            for (var line = _map.ShownLineOf(start); line <= _map.ShownLineOf(end); line++)
            {
                var from = XOf(label, line, Math.Max(start, _map.ShownLineStart(line)));
                var to = XOf(label, line, Math.Min(end, _map.ShownLineEnd(line)));
                var (top, bottom) = LineBand(label, line);
                if (used == _selection.Count)
                {
                    _selection.Add(Mark(label, "Selection"));
                }
                var band = _selection[used++];
                band.Color = _selectionColor;
                band.Enabled = true;
                band.RectTransform.SetPositionAndSize(new Vector2((from + to) / 2f, (top + bottom) / 2f), new Vector2(MathF.Max(to - from, _caretWidth), top - bottom));
            }
        }
        for (var i = used; i < _selection.Count; i++)
        {
            if (_selection[i].Enabled)
            {
                _selection[i].Enabled = false;
            }
        }
    }

    private static Picture Mark(Label label, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(label.Transform, keepWorldPosition: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        var picture = obj.AddComponent<Picture>();
        picture.RaycastTarget = false;
        return picture;
    }

    // The top and bottom of a laid-out line in the label's local space (y up).
    private static (float Top, float Bottom) LineBand(Label label, int line)
    {
        var layout = label.Layout;
        var rect = label.RectTransform.Rect;
        if (layout.Lines.Count == 0)
        {
            var empty = TextLayout<float>.BlockOffset(label.VerticalAlignment, rect.Height, label.FontSize);
            return (rect.YMax - empty, rect.YMax - empty - label.FontSize);
        }
        var row = layout.Lines[Math.Clamp(line, 0, layout.Lines.Count - 1)];
        var top = rect.YMax - TextLayout<float>.BlockOffset(label.VerticalAlignment, rect.Height, layout.Height) - row.Y;
        return (top, top - row.Height);
    }

    // The x of a caret before index <paramref name="shown"/> of the laid-out text on a line, in the label's local space.
    private float XOf(Label label, int line, int shown) =>
        label.RectTransform.Rect.XMin + _map.ShownX(line, Math.Clamp(shown, 0, _display.Length));

    private int IndexAt(PointerNotice notice)
    {
        if (_label is not { } label || !notice.LocalPoint(label.Transform, out var local))
        {
            return _editor.Caret;
        }
        // The line whose band holds the point (the first above, the last below).
        var line = 0;
        while (line + 1 < _map.LineCount && local.Y < LineBand(label, line).Bottom)
        {
            line++;
        }
        return _map.IndexAt(line, local.X - label.RectTransform.Rect.XMin);
    }
}
