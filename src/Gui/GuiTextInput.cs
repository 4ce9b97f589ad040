using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Text;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// An editable text on the engine's <see cref="TextEditor"/>: a press focuses it and places the
/// caret, the window's typed characters (any script, Chinese from an input method included) go in
/// at the caret, the keyboard edits, and an input method's composition is shown underlined at the
/// caret until it is committed. One line scrolls sideways; <see cref="Multiline"/> wraps, takes
/// Enter as a line break and scrolls down to the caret. <see cref="MaxLength"/> limits typing and
/// pasting; <see cref="Password"/> shows masks and refuses copying; <see cref="PromptText"/> shows
/// while it is empty and unfocused. User edits dispatch <see cref="GuiEvents.Changed"/>, Enter
/// (Control+Enter on many lines) dispatches <see cref="GuiEvents.Submit"/>.
/// </summary>
public sealed class GuiTextInput : GuiTextField, IKeyboardFocusOwner
{
    private const float CaretBlink = 0.5f;

    private readonly TextEditor _editor = new();
    private readonly TextCaretMap<GuiSpanStyle> _map = new();
    private readonly CaretLayout _caretLayout;
    private readonly Func<bool> _stillFocused;
    private string? _synced;
    private (int Version, float Width, GuiAlign Align) _mapped = (-1, 0f, GuiAlign.Left);
    private int _compositionAt;
    private Vector2 _scroll;

    public GuiTextInput()
    {
        AutoSize = false;
        _caretLayout = new CaretLayout(this);
        _stillFocused = () => Focused;
        _editor.Layout = _caretLayout;
        _editor.Changed += OnEdited;
        _editor.Submitted += text => DispatchEvent(GuiEvents.Submit, text);
        _editor.Cancelled += () => GuiRoot.Instance?.SetFocus(null);
        _editor.CompositionChanged += () =>
        {
            _compositionAt = _editor.Caret;
            InvalidateSpans();
        };
        OnPointerDown.Add(OnPressed);
        OnPointerMove.Add(OnDragged);
    }

    /// <summary>The editing core (caret, selection, keys, composition) this input shows.</summary>
    public TextEditor Editor
    {
        get
        {
            Sync();
            return _editor;
        }
    }

    /// <summary>Most characters typing and pasting may bring the text to; 0 for no limit.</summary>
    public int MaxLength { get => _editor.MaxLength; set => _editor.MaxLength = value; }

    /// <summary>True to show every character as <see cref="PasswordChar"/>; copying and cutting are refused.</summary>
    public bool Password
    {
        get => _editor.Password;
        set
        {
            _editor.Password = value;
            InvalidateSpans();
        }
    }

    public char PasswordChar
    {
        get => _editor.PasswordChar;
        set
        {
            _editor.PasswordChar = value;
            InvalidateSpans();
        }
    }

    /// <summary>True for many lines: the text wraps at the width, Enter breaks the line, Up/Down keep the caret's column.</summary>
    public bool Multiline
    {
        get => _editor.Multiline;
        set
        {
            _editor.Multiline = value;
            WordWrap = value;
        }
    }

    /// <summary>Shown in <see cref="PromptColor"/> while the text is empty and the input has no focus.</summary>
    public string PromptText { get; set; } = string.Empty;

    public Color PromptColor { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    public Color SelectionColor { get; set; } = new(0.25f, 0.5f, 1f, 0.45f);

    /// <summary>False to refuse focus and edits.</summary>
    public bool Editable { get; set; } = true;

    /// <summary>True while the keyboard goes to this input.</summary>
    public bool Focused => ReferenceEquals(GuiRoot.Instance?.FocusedInput, this);

    /// <summary>The caret's index in <see cref="GuiTextField.Text"/>.</summary>
    public int CaretPosition
    {
        get => Editor.Caret;
        set => Editor.MoveCaret(value);
    }

    /// <summary>The selected range's start (at most its end).</summary>
    public int SelectionStart => Editor.SelectionStart;

    public int SelectionEnd => Editor.SelectionEnd;

    public string SelectedText => Editor.SelectedText;

    public GuiEventListenerList OnChanged => GetListeners(GuiEvents.Changed);

    public GuiEventListenerList OnSubmit => GetListeners(GuiEvents.Submit);

    public GuiEventListenerList OnFocusIn => GetListeners(GuiEvents.FocusIn);

    public GuiEventListenerList OnFocusOut => GetListeners(GuiEvents.FocusOut);

    /// <summary>Selects <paramref name="length"/> characters from <paramref name="start"/> (clamped); the caret goes to the end.</summary>
    public void SetSelection(int start, int length) => Editor.SetSelection(start, length);

    /// <summary>Puts the keyboard focus here.</summary>
    public void RequestFocus()
    {
        if (Editable)
        {
            GuiRoot.Instance?.SetFocus(this);
        }
    }

    /// <summary>Replaces the selection with <paramref name="text"/> as typing would (limited by <see cref="MaxLength"/>); dispatches Changed when the text changed.</summary>
    public void ReplaceSelection(string text) => Editor.ReplaceSelection(text);

    void IKeyboardFocusOwner.KeyboardFocusLost() => OnFocusChanged(false);

    internal void OnFocusChanged(bool focused)
    {
        _editor.StopRepeat();
        _editor.CancelComposition();
        Editor.MoveCaret(_editor.Caret, extend: true);
        DispatchIfHeard(focused ? GuiEvents.FocusIn : GuiEvents.FocusOut);
    }

    /// <summary>Takes this frame's typed characters, composition and key presses (the root calls it for the focused input).</summary>
    internal void HandleKeyboard()
    {
        if (Editable)
        {
            Editor.Update(_stillFocused);
        }
    }

    /// <summary>The text before the composition, the composition underlined, the rest; masked as a password.</summary>
    protected override void BuildSpans(List<TextSpan<GuiSpanStyle>> spans)
    {
        Sync();
        var shown = _editor.DisplayText;
        var style = BaseStyle;
        if (!_editor.IsComposing)
        {
            spans.Add(new TextSpan<GuiSpanStyle>(shown, style));
            return;
        }
        var at = Math.Min(_compositionAt, shown.Length);
        spans.Add(new TextSpan<GuiSpanStyle>(shown[..at], style));
        spans.Add(new TextSpan<GuiSpanStyle>(_editor.Composition, style with { Underline = true }));
        spans.Add(new TextSpan<GuiSpanStyle>(shown[at..], style));
    }

    // One line stands where its vertical alignment puts it; text taller than the input starts at
    // the top. Both scroll so the caret stays in view.
    protected override (Vector2 Origin, float Scale) Placement
    {
        get
        {
            var height = Layout.Height;
            var top = height > Height ? 0f : VerticalAlign switch
            {
                GuiVerticalAlign.Middle => (Height - height) / 2f,
                GuiVerticalAlign.Bottom => Height - height,
                _ => 0f,
            };
            return (new Vector2(-_scroll.X, top - _scroll.Y), 1f);
        }
    }

    protected internal override void OnDraw(GuiDrawContext context)
    {
        Sync();
        var focused = Focused;
        // Placing the caret scrolls it into view, so it comes before the text is drawn.
        var caret = focused ? CaretBox() : default;
        context.PushClip(new RectF(0f, 0f, Width, Height));
        try
        {
            if (Text.Length == 0 && !_editor.IsComposing)
            {
                if (!focused && PromptText.Length > 0)
                {
                    var size = FontSize;
                    var width = context.MeasureText(PromptText, size).X;
                    var (origin, _) = Placement;
                    context.DrawText(PromptText, new Vector2(AlignShift(width), origin.Y + _scroll.Y), size, PromptColor);
                }
            }
            else
            {
                if (focused && _editor.HasSelection)
                {
                    DrawSelection(context);
                }
                base.OnDraw(context);
            }
            if (focused && ((Time.UnscaledTime - _editor.CaretMovedAt) % (2f * CaretBlink)) < CaretBlink)
            {
                context.FillRect(new RectF(caret.X, caret.Y, MathF.Max(2f, FontSize / 14f), caret.Height), Color);
            }
        }
        finally
        {
            context.PopClip();
        }
    }

    public override void Dispose()
    {
        if (Focused)
        {
            GuiRoot.Instance?.SetFocus(null);
        }
        base.Dispose();
    }

    /// <summary>The caret's box in the input's space (x, line top, line height), after scrolling it into view.</summary>
    internal RectF CaretBox()
    {
        Sync();
        MapLines();
        var display = _map.ToShown(_editor.Caret) + (_editor.IsComposing ? _editor.CompositionCaret : 0);
        var line = _map.ShownLineOf(display);
        var x = _map.ShownX(line, display);
        var row = Layout.Lines[line];
        var (origin, _) = Placement;
        // Positions with no scroll, then scroll so the caret is inside the input.
        var cx = x + origin.X + _scroll.X;
        var cy = row.Y + origin.Y + _scroll.Y;
        var right = Width - 2f;
        if (cx - _scroll.X > right)
        {
            _scroll.X = cx - right;
        }
        else if (cx - _scroll.X < 0f)
        {
            _scroll.X = MathF.Max(0f, cx);
        }
        if (Layout.Width <= Width)
        {
            _scroll.X = 0f;
        }
        if (cy + row.Height - _scroll.Y > Height)
        {
            _scroll.Y = cy + row.Height - Height;
        }
        else if (cy - _scroll.Y < 0f)
        {
            _scroll.Y = MathF.Max(0f, cy);
        }
        if (Layout.Height <= Height)
        {
            _scroll.Y = 0f;
        }
        return new RectF(cx - _scroll.X, cy - _scroll.Y, 0f, row.Height);
    }

    /// <summary>The text index nearest a point of the input's space.</summary>
    internal int IndexAt(Vector2 local)
    {
        Sync();
        MapLines();
        var (origin, _) = Placement;
        var lines = Layout.Lines;
        var y = local.Y - origin.Y;
        var line = 0;
        while (line + 1 < lines.Count && y >= lines[line + 1].Y)
        {
            line++;
        }
        return _map.IndexAt(line, local.X - origin.X);
    }

    private void DrawSelection(GuiDrawContext context)
    {
        MapLines();
        var (origin, _) = Placement;
        var lines = Layout.Lines;
        var from = _map.ToShown(_editor.SelectionStart);
        var to = _map.ToShown(_editor.SelectionEnd);
        for (var l = 0; l < lines.Count; l++)
        {
            var start = Math.Max(from, _map.ShownLineStart(l));
            var end = Math.Min(to, _map.ShownLineEnd(l));
            var breaks = to > _map.ShownLineEnd(l) && from <= _map.ShownLineEnd(l);
            if (start > end || (start == end && !breaks))
            {
                continue;
            }
            var x0 = _map.ShownX(l, start);
            // A selected line break shows as a little room after the line.
            var x1 = _map.ShownX(l, end) + (breaks ? FontSize / 4f : 0f);
            var row = lines[l];
            context.FillRect(new RectF(origin.X + x0, origin.Y + row.Y, x1 - x0, row.Height), SelectionColor);
        }
    }

    private void OnEdited(string text)
    {
        Text = text;
        _synced = Text;
        DispatchEvent(GuiEvents.Changed, text);
    }

    // The text set from outside (code, packages, relations) becomes the editor's.
    private void Sync()
    {
        if (!ReferenceEquals(_synced, Text))
        {
            _editor.Text = Text;
            _synced = Text;
        }
    }

    // Where each laid-out line starts and ends, mapped again after every new layout.
    private void MapLines()
    {
        var layout = Layout;
        if (_mapped == (LayoutVersion, Width, Align))
        {
            return;
        }
        _mapped = (LayoutVersion, Width, Align);
        var alignment = Align switch
        {
            GuiAlign.Center => HorizontalTextAlignment.Center,
            GuiAlign.Right => HorizontalTextAlignment.Right,
            _ => HorizontalTextAlignment.Left,
        };
        _map.Map(layout.Core, _editor.DisplayText, _editor.IsComposing ? _editor.Composition : string.Empty, _compositionAt, alignment, Width);
    }

    private float AlignShift(float width) => Align switch
    {
        GuiAlign.Center => (Width - width) / 2f,
        GuiAlign.Right => Width - width,
        _ => 0f,
    };

    private void OnPressed(GuiEventContext context)
    {
        if (!Editable)
        {
            return;
        }
        RequestFocus();
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        Editor.MoveCaret(IndexAt(GlobalToLocal(context.PointerPosition)), shift);
        GuiRoot.Instance?.CapturePointer(this);
        context.StopPropagation();
    }

    private void OnDragged(GuiEventContext context)
    {
        if (Focused)
        {
            Editor.MoveCaret(IndexAt(GlobalToLocal(context.PointerPosition)), extend: true);
        }
    }

    public override string ToString() => $"{nameof(GuiTextInput)} '{Name}'";

    // The caret map, mapped again first whenever the text was laid out anew since.
    private sealed class CaretLayout(GuiTextInput input) : ITextCaretLayout
    {
        private TextCaretMap<GuiSpanStyle> Map
        {
            get
            {
                input.MapLines();
                return input._map;
            }
        }

        public int LineCount => Map.LineCount;

        public int LineOf(int index) => Map.LineOf(index);

        public int LineStart(int line) => Map.LineStart(line);

        public int LineEnd(int line) => Map.LineEnd(line);

        public float XOf(int index) => Map.XOf(index);

        public int IndexAt(int line, float x) => Map.IndexAt(line, x);
    }
}
