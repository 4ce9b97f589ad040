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

    public static bool GetKey(Key key) => (uint)key < (uint)Held.Length && Held[(int)key];

    public static bool GetKeyDown(Key key) => (uint)key < (uint)Held.Length && Held[(int)key] && !PreviousHeld[(int)key];

    public static bool GetKeyUp(Key key) => (uint)key < (uint)Held.Length && !Held[(int)key] && PreviousHeld[(int)key];

    public static bool GetPointerHeld(int button) => (uint)button < (uint)Buttons.Length && Buttons[button];

    public static bool GetPointerDown(int button) => (uint)button < (uint)Buttons.Length && Buttons[button] && !PreviousButtons[button];

    public static bool GetPointerUp(int button) => (uint)button < (uint)Buttons.Length && !Buttons[button] && PreviousButtons[button];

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

    /// <summary>Makes <paramref name="snapshot"/> the current state; the previous state becomes the reference for Down/Up.</summary>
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
        _typedText = string.Empty;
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
        TouchCount = snapshot.TouchCount > 0 ? snapshot.TouchCount : (Buttons[0] ? 1 : 0);
        if (snapshot.Typed.Count > 0 || Typed.Count > 0)
        {
            Typed.Clear();
            Typed.AddRange(snapshot.Typed);
            _typedText = Typed.Count == 0 ? string.Empty : new string(Typed.ToArray());
        }
    }

    private static float Direction(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
