using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine;

/// <summary>
/// Keyboard and pointer state for the current frame. The runtime feeds it from the backend at the
/// start of every frame; tests call <see cref="Feed"/> directly. "Down" and "Up" are true for
/// the one frame in which the key or button changed.
/// </summary>
public static class Input
{
    private static readonly bool[] Held = new bool[InputSnapshot.KeyCount];
    private static readonly bool[] PreviousHeld = new bool[InputSnapshot.KeyCount];
    private static readonly bool[] Buttons = new bool[InputSnapshot.PointerButtonCount];
    private static readonly bool[] PreviousButtons = new bool[InputSnapshot.PointerButtonCount];
    private static readonly List<char> Typed = new();
    private static readonly List<PointerEvent> Events = new();
    private static readonly List<Key> Presses = new();
    private static bool _fedSinceFrame;
    private static string _typedText = string.Empty;

    /// <summary>Whether more than one touch is tracked; desktop input has a single pointer either way.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement in this frame.</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>Number of touches (the held primary button counts as one on desktop).</summary>
    public static int TouchCount { get; private set; }

    /// <summary>Characters typed in this frame.</summary>
    public static string TypedText => _typedText;

    /// <summary>The input method's text being composed, not yet typed (empty when none); see <see cref="InputSnapshot.CompositionText"/>.</summary>
    public static string CompositionText { get; private set; } = string.Empty;

    /// <summary>The input method's caret inside <see cref="CompositionText"/>.</summary>
    public static int CompositionCaret { get; private set; }

    public static bool GetKey(Key key) => (uint)key < (uint)Held.Length && Held[(int)key];

    /// <summary>True in the frame the key went down, also when it was released again within the frame.</summary>
    public static bool GetKeyDown(Key key) =>
        (uint)key < (uint)Held.Length && ((Held[(int)key] && !PreviousHeld[(int)key]) || Presses.Contains(key));

    /// <summary>Keys pressed in this frame, in order (keyboard repeats are not presses).</summary>
    public static IReadOnlyList<Key> KeyPresses => Presses;

    /// <summary>
    /// Presses and releases of pointer buttons in this frame, in order: a press and a release that
    /// both fall inside one frame are both here. Held-state changes the source reported without
    /// events are added at the pointer position.
    /// </summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => Events;

    public static bool GetKeyUp(Key key) => (uint)key < (uint)Held.Length && !Held[(int)key] && PreviousHeld[(int)key];

    public static bool GetPointerHeld(int button) => (uint)button < (uint)Buttons.Length && Buttons[button];

    /// <summary>True when the button was pressed in this frame (it may be released again already).</summary>
    public static bool GetPointerDown(int button) => HasEvent(button, true);

    /// <summary>True when the button was released in this frame.</summary>
    public static bool GetPointerUp(int button) => HasEvent(button, false);

    /// <summary>
    /// "Horizontal" (left/A = -1, right/D = +1) or "Vertical" (down/S = -1, up/W = +1), in -1..1.
    /// Refuses other axis names with <see cref="ArgumentException"/>.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        switch (axisName)
        {
            case "Horizontal":
                return Direction(Key.Right, Key.D) - Direction(Key.Left, Key.A);
            case "Vertical":
                return Direction(Key.Up, Key.W) - Direction(Key.Down, Key.S);
            default:
                throw new ArgumentException($"Unknown input axis '{axisName}'; the axes are \"Horizontal\" and \"Vertical\".", nameof(axisName));
        }
    }

    /// <summary>
    /// Makes <paramref name="snapshot"/> the current state; the previous state becomes the reference
    /// for Down/Up. Its pointer events and key presses are this frame's: clear them
    /// (<see cref="InputSnapshot.ClearFrameEvents"/>) before feeding the snapshot again.
    /// </summary>
    public static void Feed(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Apply(snapshot);
        _fedSinceFrame = true;
    }

    /// <summary>Input phase of a frame: takes the source's snapshot, or keeps the last one (clearing Down/Up).</summary>
    internal static void BeginFrame(InputSnapshot? polled)
    {
        if (polled is not null)
        {
            Apply(polled);
        }
        else if (!_fedSinceFrame)
        {
            Array.Copy(Held, PreviousHeld, Held.Length);
            Array.Copy(Buttons, PreviousButtons, Buttons.Length);
            WheelDelta = 0f;
            Events.Clear();
            Presses.Clear();
            if (Typed.Count > 0)
            {
                Typed.Clear();
                _typedText = string.Empty;
            }
        }

        _fedSinceFrame = false;
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(PreviousHeld);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        Typed.Clear();
        Events.Clear();
        Presses.Clear();
        _typedText = string.Empty;
        CompositionText = string.Empty;
        CompositionCaret = 0;
        PointerPosition = Vector2.Zero;
        WheelDelta = 0f;
        TouchCount = 0;
        MultiTouchEnabled = true;
        _fedSinceFrame = false;
    }

    private static void Apply(InputSnapshot snapshot)
    {
        Array.Copy(Held, PreviousHeld, Held.Length);
        Array.Copy(Buttons, PreviousButtons, Buttons.Length);
        Array.Copy(snapshot.Keys, Held, Held.Length);
        Array.Copy(snapshot.Buttons, Buttons, Buttons.Length);
        PointerPosition = snapshot.PointerPosition;
        WheelDelta = snapshot.WheelDelta;
        CompositionText = snapshot.CompositionText ?? string.Empty;
        CompositionCaret = Math.Clamp(snapshot.CompositionCaret, 0, CompositionText.Length);
        TouchCount = snapshot.TouchCount > 0 ? snapshot.TouchCount : (Buttons[0] ? 1 : 0);
        Presses.Clear();
        Presses.AddRange(snapshot.KeyPressList);
        Events.Clear();
        // Replay the events from the previous held states, dropping ones that change nothing, then
        // close any gap to the reported held states with an event at the pointer.
        Span<bool> held = stackalloc bool[InputSnapshot.PointerButtonCount];
        PreviousButtons.AsSpan().CopyTo(held);
        foreach (var e in snapshot.PointerEventList)
        {
            if (e.Pressed != held[e.Button])
            {
                held[e.Button] = e.Pressed;
                Events.Add(e);
            }
        }
        for (var button = 0; button < Buttons.Length; button++)
        {
            if (held[button] != Buttons[button])
            {
                Events.Add(new PointerEvent(button, Buttons[button], PointerPosition));
            }
        }
        if (snapshot.Typed.Count > 0 || Typed.Count > 0)
        {
            Typed.Clear();
            Typed.AddRange(snapshot.Typed);
            _typedText = Typed.Count == 0 ? string.Empty : new string(Typed.ToArray());
        }
    }

    private static bool HasEvent(int button, bool pressed)
    {
        foreach (var e in Events)
        {
            if (e.Button == button && e.Pressed == pressed)
            {
                return true;
            }
        }
        return false;
    }

    private static float Direction(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
