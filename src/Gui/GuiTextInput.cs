using System.Globalization;
using System.Numerics;
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A single-line editable text: a press focuses it and places the caret, the window's typed
/// characters (any script, Chinese from an input method included) go in at the caret, and the
/// keyboard edits (arrows, Home/End, Backspace/Delete with repeat, Shift to select, Ctrl+A/C/X/V).
/// <see cref="MaxLength"/> limits typing and pasting; <see cref="Password"/> shows masks and
/// refuses copying; <see cref="PromptText"/> shows while it is empty and unfocused. User edits
/// dispatch <see cref="GuiEvents.Changed"/>, Enter dispatches <see cref="GuiEvents.Submit"/>.
/// </summary>
public sealed class GuiTextInput : GuiTextField
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private const float CaretBlink = 0.5f;

    private int _caret;
    private int _anchor;
    private float _scroll;
    private float _blinkStart;
    private Key _repeatKey;
    private float _repeatAt;
    private IFont? _font;
    private readonly StringBuilder _edit = new();

    public GuiTextInput()
    {
        AutoSize = false;
        OnPointerDown.Add(OnPressed);
        OnPointerMove.Add(OnDragged);
    }

    /// <summary>Most characters typing and pasting may bring the text to; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>True to show every character as <see cref="PasswordChar"/>; copying and cutting are refused.</summary>
    public bool Password { get; set; }

    public char PasswordChar { get; set; } = '*';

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
        get => Math.Min(_caret, Text.Length);
        set
        {
            _caret = _anchor = Snap(Math.Clamp(value, 0, Text.Length));
            _blinkStart = Time.UnscaledTime;
        }
    }

    /// <summary>The selected range's start (at most its end).</summary>
    public int SelectionStart => Math.Min(Math.Min(_caret, _anchor), Text.Length);

    public int SelectionEnd => Math.Min(Math.Max(_caret, _anchor), Text.Length);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public GuiEventListenerList OnChanged => GetListeners(GuiEvents.Changed);

    public GuiEventListenerList OnSubmit => GetListeners(GuiEvents.Submit);

    public GuiEventListenerList OnFocusIn => GetListeners(GuiEvents.FocusIn);

    public GuiEventListenerList OnFocusOut => GetListeners(GuiEvents.FocusOut);

    /// <summary>Selects <paramref name="length"/> characters from <paramref name="start"/> (clamped); the caret goes to the end.</summary>
    public void SetSelection(int start, int length)
    {
        var end = Math.Clamp(start + length, 0, Text.Length);
        _anchor = Snap(Math.Clamp(start, 0, Text.Length));
        _caret = Snap(end);
    }

    /// <summary>Puts the keyboard focus here.</summary>
    public void RequestFocus()
    {
        if (Editable)
        {
            GuiRoot.Instance?.SetFocus(this);
        }
    }

    /// <summary>Replaces the selection with <paramref name="text"/> as typing would (limited by <see cref="MaxLength"/>); dispatches Changed when the text changed.</summary>
    public void ReplaceSelection(string text)
    {
        var clean = Clean(text);
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = MaxLength > 0 ? Math.Max(0, MaxLength - (Text.Length - (end - start))) : int.MaxValue;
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

    internal void OnFocusChanged(bool focused)
    {
        _repeatKey = Key.None;
        _blinkStart = Time.UnscaledTime;
        DispatchIfHeard(focused ? GuiEvents.FocusIn : GuiEvents.FocusOut);
    }

    /// <summary>Takes this frame's typed characters and key presses (the root calls it for the focused input).</summary>
    internal void HandleKeyboard()
    {
        if (!Editable)
        {
            return;
        }
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var typed = Input.TypedText;
        if (typed.Length > 0 && !control)
        {
            ReplaceSelection(typed);
        }
        var now = Time.UnscaledTime;
        var presses = Input.KeyPresses;
        for (var i = 0; i < presses.Count; i++)
        {
            var key = presses[i];
            if (!Focused)
            {
                return;
            }
            if (Act(key, control))
            {
                _repeatKey = key;
                _repeatAt = now + RepeatDelay;
            }
        }
        if (_repeatKey != Key.None)
        {
            if (!Input.GetKey(_repeatKey))
            {
                _repeatKey = Key.None;
            }
            else
            {
                while (now >= _repeatAt && Focused)
                {
                    Act(_repeatKey, control);
                    _repeatAt += RepeatInterval;
                }
            }
        }
    }

    protected internal override void OnDraw(GuiDrawContext context)
    {
        _font = FontItem is { } item ? context.LoadFont(item) : context.Font;
        var size = FontSize;
        var shown = Shown();
        var top = VerticalAlign switch
        {
            GuiVerticalAlign.Middle => (Height - size) / 2f,
            GuiVerticalAlign.Bottom => Height - size,
            _ => 0f,
        };
        context.PushClip(new RectF(0f, 0f, Width, Height));
        try
        {
            if (shown.Length == 0)
            {
                if (!Focused && PromptText.Length > 0)
                {
                    context.DrawText(PromptText, new Vector2(AlignedX(Measure(PromptText)), top), size, PromptColor, _font);
                }
            }
            else
            {
                var origin = AlignedX(Measure(shown)) - _scroll;
                if (Focused && SelectionStart != SelectionEnd)
                {
                    var from = origin + Measure(shown[..SelectionStart]);
                    var to = origin + Measure(shown[..SelectionEnd]);
                    context.FillRect(new RectF(from, top, to - from, size), SelectionColor);
                }
                context.DrawText(shown, new Vector2(origin, top), size, Color, _font);
            }
            if (Focused && ((Time.UnscaledTime - _blinkStart) % (2f * CaretBlink)) < CaretBlink)
            {
                var x = CaretX();
                context.FillRect(new RectF(x, top, MathF.Max(2f, size / 14f), size), Color);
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

    /// <summary>The caret's x in the input's space, after scrolling it into view.</summary>
    internal float CaretX()
    {
        var shown = Shown();
        var full = Measure(shown);
        var at = Measure(shown[..CaretPosition]);
        var caretInText = AlignedX(full) + at;
        // Keep the caret inside the field: scroll the text left or right as it moves.
        if (caretInText - _scroll > Width - 2f)
        {
            _scroll = caretInText - (Width - 2f);
        }
        else if (caretInText - _scroll < 0f)
        {
            _scroll = MathF.Max(0f, caretInText);
        }
        if (full <= Width)
        {
            _scroll = 0f;
        }
        return caretInText - _scroll;
    }

    private bool Act(Key key, bool control)
    {
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        switch (key)
        {
            case Key.Backspace:
                if (SelectionStart != SelectionEnd)
                {
                    ReplaceSelection(string.Empty);
                }
                else if (CaretPosition > 0)
                {
                    Edit(Previous(CaretPosition), CaretPosition, string.Empty);
                }
                return true;
            case Key.Delete:
                if (SelectionStart != SelectionEnd)
                {
                    ReplaceSelection(string.Empty);
                }
                else if (CaretPosition < Text.Length)
                {
                    Edit(CaretPosition, Next(CaretPosition), string.Empty);
                }
                return true;
            case Key.Left:
                MoveCaret(!shift && SelectionStart != SelectionEnd ? SelectionStart : Previous(CaretPosition), shift);
                return true;
            case Key.Right:
                MoveCaret(!shift && SelectionStart != SelectionEnd ? SelectionEnd : Next(CaretPosition), shift);
                return true;
            case Key.Home:
                MoveCaret(0, shift);
                return false;
            case Key.End:
                MoveCaret(Text.Length, shift);
                return false;
            case Key.Enter:
                DispatchEvent(GuiEvents.Submit, Text);
                return false;
            case Key.Escape:
                GuiRoot.Instance?.SetFocus(null);
                return false;
            case Key.A when control:
                SetSelection(0, Text.Length);
                return false;
            case Key.C when control:
                if (!Password && SelectionStart != SelectionEnd)
                {
                    Clipboard.Text = SelectedText;
                }
                return false;
            case Key.X when control:
                if (!Password && SelectionStart != SelectionEnd)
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

    private void MoveCaret(int to, bool extend)
    {
        _caret = Snap(Math.Clamp(to, 0, Text.Length));
        if (!extend)
        {
            _anchor = _caret;
        }
        _blinkStart = Time.UnscaledTime;
    }

    private void Edit(int start, int end, string insert)
    {
        _edit.Clear();
        _edit.Append(Text, 0, start).Append(insert).Append(Text, end, Text.Length - end);
        var old = Text;
        Text = _edit.ToString();
        _caret = _anchor = start + insert.Length;
        _blinkStart = Time.UnscaledTime;
        if (!string.Equals(old, Text, StringComparison.Ordinal))
        {
            DispatchEvent(GuiEvents.Changed, Text);
        }
    }

    // Control characters (and line breaks: the input has one line) are dropped.
    private static string Clean(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                var sb = new StringBuilder(text.Length);
                foreach (var k in text)
                {
                    if (!char.IsControl(k))
                    {
                        sb.Append(k);
                    }
                }
                return sb.ToString();
            }
        }
        return text;
    }

    private string Shown() => Password ? Mask(Text) : Text;

    // One mask character per UTF-16 unit keeps indices of the text and the mask the same.
    private string Mask(string text) => text.Length == 0 ? text : new string(PasswordChar, text.Length);

    private float Measure(string text) =>
        text.Length == 0 ? 0f
        : EngineRuntime.Current?.Backend.Renderer is { } renderer ? renderer.MeasureText(_font ?? GuiRoot.Instance?.Font, text, FontSize).X
        : GuiTextMetrics.Measure(text, FontSize).X;

    private float AlignedX(float width) => Align switch
    {
        GuiAlign.Center => (Width - width) / 2f,
        GuiAlign.Right => Width - width,
        _ => 0f,
    };

    private int Previous(int index) => index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(Text[index - 2], Text[index - 1]) ? index - 2 : index - 1;

    private int Next(int index) => index >= Text.Length ? Text.Length : index + 1 < Text.Length && char.IsSurrogatePair(Text[index], Text[index + 1]) ? index + 2 : index + 1;

    private int Snap(int index) => index > 0 && index < Text.Length && char.IsLowSurrogate(Text[index]) && char.IsHighSurrogate(Text[index - 1]) ? index - 1 : index;

    /// <summary>The text index nearest a point of the input's space.</summary>
    internal int IndexAt(float x)
    {
        var shown = Shown();
        var origin = AlignedX(Measure(shown)) - _scroll;
        var best = 0;
        var bestDistance = MathF.Abs(x - origin);
        for (var i = Next(0); i <= shown.Length && shown.Length > 0; i = Next(i))
        {
            var d = MathF.Abs(x - (origin + Measure(shown[..i])));
            if (d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
            if (i == shown.Length)
            {
                break;
            }
        }
        return best;
    }

    private void OnPressed(GuiEventContext context)
    {
        if (!Editable)
        {
            return;
        }
        RequestFocus();
        var local = GlobalToLocal(context.PointerPosition);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        MoveCaret(IndexAt(local.X), shift);
        GuiRoot.Instance?.CapturePointer(this);
        context.StopPropagation();
    }

    private void OnDragged(GuiEventContext context)
    {
        if (Focused)
        {
            MoveCaret(IndexAt(GlobalToLocal(context.PointerPosition).X), extend: true);
        }
    }

    public override string ToString() => $"{nameof(GuiTextInput)} '{Name}'";
}
