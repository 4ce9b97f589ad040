using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>Keyboard and pointer state at one moment; reusable, so a source can refill the same instance every frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Number of pointer buttons tracked (0 left / primary touch, 1 right, 2 middle).</summary>
    public const int PointerButtonCount = 3;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[PointerButtonCount];
    private readonly List<char> _typed = new();
    private readonly List<PointerEvent> _pointerEvents = new();
    private readonly List<Key> _keyPresses = new();

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement since the previous snapshot (positive away from the user).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Number of touches (a held primary button counts as one touch on desktop).</summary>
    public int TouchCount { get; set; }

    /// <summary>
    /// The input method's text being composed (shown at the caret, not yet typed); empty when none.
    /// It stays until the source sets another; the committed text arrives as typed characters.
    /// </summary>
    public string CompositionText { get; set; } = string.Empty;

    /// <summary>The input method's caret inside <see cref="CompositionText"/>.</summary>
    public int CompositionCaret { get; set; }

    /// <summary>Characters typed since the previous snapshot.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key >= (uint)_keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        }

        _keys[(int)key] = held;
    }

    public bool IsPointerHeld(int button) => (uint)button < PointerButtonCount && _buttons[button];

    /// <summary>Sets a pointer button; refuses buttons outside 0..2.</summary>
    public void SetPointer(int button, bool held)
    {
        if ((uint)button >= PointerButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0..2.");
        }

        _buttons[button] = held;
    }

    public void AddTypedCharacter(char c) => _typed.Add(c);

    /// <summary>Presses and releases since the previous snapshot, in order; a press and release between two snapshots are both kept.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>Records a press or release; refuses buttons outside 0..2. The held state is still <see cref="SetPointer"/>'s.</summary>
    public void AddPointerEvent(int button, bool pressed, Vector2 position)
    {
        if ((uint)button >= PointerButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0..2.");
        }

        _pointerEvents.Add(new PointerEvent(button, pressed, position));
    }

    /// <summary>Keys pressed since the previous snapshot, in order, even when already released again (keyboard repeats are not presses).</summary>
    public IReadOnlyList<Key> KeyPresses => _keyPresses;

    public void AddKeyPress(Key key) => _keyPresses.Add(key);

    /// <summary>Releases every key and button and forgets typed characters and wheel movement.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        _typed.Clear();
        _pointerEvents.Clear();
        _keyPresses.Clear();
        WheelDelta = 0f;
        TouchCount = 0;
        CompositionText = string.Empty;
        CompositionCaret = 0;
    }

    /// <summary>Clears the per-frame parts (typed characters, pointer events, key presses, wheel) and keeps held keys and buttons.</summary>
    public void ClearFrameEvents()
    {
        _typed.Clear();
        _pointerEvents.Clear();
        _keyPresses.Clear();
        WheelDelta = 0f;
    }

    internal bool[] Keys => _keys;

    internal bool[] Buttons => _buttons;

    internal List<char> Typed => _typed;

    internal List<PointerEvent> PointerEventList => _pointerEvents;

    internal List<Key> KeyPressList => _keyPresses;
}
