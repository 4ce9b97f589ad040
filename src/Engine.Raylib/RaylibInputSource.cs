using System.Numerics;
using System.Text;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and touch state of the window. The left mouse button is the primary touch
/// (button 0) and counts as one touch while held; real touches, when the platform has them, win.
/// The window library keeps only the last state of a button per poll of its events, so the
/// source records every change it sees and <see cref="Pump"/> polls between frames as well: a
/// click that starts and ends between two frames still arrives as a press and a release.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> ByNative = Keys.ToDictionary(k => k.Native, k => k.Key);
    private readonly InputSnapshot _snapshot = new();
    private readonly bool[] _seenButtons = new bool[InputSnapshot.PointerButtonCount];
    private const long RawGraceMilliseconds = 100;
    private readonly bool[] _nativeLevels = new bool[InputSnapshot.PointerButtonCount];
    private readonly long[] _nativeChangedAt = new long[InputSnapshot.PointerButtonCount];
    private readonly X11RawButtons? _raw;
    private readonly Action<int, bool, Vector2> _onRaw;
    private float _wheel;
    private bool _pendingClear;
    private Vector2? _rawPosition;
    private Vector2 _nativeAtRaw;

    public RaylibInputSource()
        : this(null)
    {
    }

    /// <summary>A source that also takes every press and release from <paramref name="raw"/> (owned by the caller).</summary>
    internal RaylibInputSource(X11RawButtons? raw)
    {
        _raw = raw;
        _onRaw = OnRaw;
    }

    /// <summary>True when presses and releases come one by one from the X server, not only from the window's held states.</summary>
    public bool HasRawButtons => _raw is not null;

    public InputSnapshot? Poll()
    {
        InputSnapshot s = _snapshot;
        Collect();
        foreach ((Key key, KeyboardKey native) in Keys)
            s.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
        for (int b = 0; b < _seenButtons.Length; b++)
            s.SetPointer(b, _seenButtons[b]);
        s.TouchCount = Math.Max(Raylib_cs.Raylib.GetTouchPointCount(), _seenButtons[0] ? 1 : 0);
        s.WheelDelta = _wheel;
        _wheel = 0f;
        _pendingClear = true;
        return s;
    }

    /// <summary>
    /// Polls the window's events now and records what changed; call it while waiting for the next
    /// frame. The next <see cref="Poll"/> then starts a fresh set of frame events.
    /// </summary>
    public void Pump()
    {
        // The window's queues of characters and keys last only until its next poll: take what the
        // previous poll (the one at the end of the frame, too) left before polling again.
        Collect();
        WindowCloseLatch.Poll();
        Collect();
    }

    /// <summary>Takes in what the last poll of the window's events left: button changes, wheel, characters and key presses.</summary>
    private void Collect()
    {
        InputSnapshot s = _snapshot;
        if (_pendingClear)
        {
            s.ClearFrameEvents();
            _pendingClear = false;
        }
        int touches = Raylib_cs.Raylib.GetTouchPointCount();
        Vector2 position = touches > 0 ? Raylib_cs.Raylib.GetTouchPosition(0) : Raylib_cs.Raylib.GetMousePosition();
        // After a raw press or release the window may still report where the pointer was before;
        // keep the raw event's place until the window's own position moves on.
        if (_rawPosition is { } rawAt && position == _nativeAtRaw)
            position = rawAt;
        else
            _rawPosition = null;
        s.PointerPosition = position;
        if (_raw is not null)
        {
            Vector2 native = touches > 0 ? Raylib_cs.Raylib.GetTouchPosition(0) : Raylib_cs.Raylib.GetMousePosition();
            _raw.Drain(_onRaw);
            if (_rawPosition is { } at)
            {
                _nativeAtRaw = native;
                position = s.PointerPosition = at;
            }
        }
        // The window's held states catch what raw input did not report (touches, a lagging server).
        Reconcile(s, 0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0, position);
        Reconcile(s, 1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right), position);
        Reconcile(s, 2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle), position);
        _wheel += Raylib_cs.Raylib.GetMouseWheelMove();

        Span<char> chars = stackalloc char[2];
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c))
                continue;
            int n = new Rune(c).EncodeToUtf16(chars);
            for (int i = 0; i < n; i++)
                s.AddTypedCharacter(chars[i]);
        }
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (ByNative.TryGetValue((KeyboardKey)k, out Key key))
                s.AddKeyPress(key);
        }
    }

    private void OnRaw(int button, bool pressed, Vector2 screen)
    {
        Vector2 position = screen - Raylib_cs.Raylib.GetWindowPosition();
        // A press elsewhere on the screen is not ours; a release always is while held.
        bool inside = position.X >= 0 && position.Y >= 0 && position.X < Raylib_cs.Raylib.GetScreenWidth() && position.Y < Raylib_cs.Raylib.GetScreenHeight();
        if (pressed && !inside)
            return;
        _rawPosition = position;
        Record(_snapshot, button, pressed, position);
    }

    private void Reconcile(InputSnapshot s, int button, bool native, Vector2 position)
    {
        bool changed = _nativeLevels[button] != native;
        _nativeLevels[button] = native;
        if (_raw is null)
        {
            Record(s, button, native, position);
            return;
        }
        // Raw input usually reports a change before the window does. A change of the window's own
        // that raw input has not matched within a moment (a touch screen, a server that sends no
        // raw events) is taken as it is; one already matched is not counted twice.
        long now = Environment.TickCount64;
        if (changed)
            _nativeChangedAt[button] = now;
        if (_seenButtons[button] != native && _nativeChangedAt[button] != 0 && now - _nativeChangedAt[button] >= RawGraceMilliseconds)
        {
            _nativeChangedAt[button] = 0;
            Record(s, button, native, position);
        }
        else if (_seenButtons[button] == native)
        {
            _nativeChangedAt[button] = 0;
        }
    }

    private void Record(InputSnapshot s, int button, bool held, Vector2 position)
    {
        if (_seenButtons[button] != held)
        {
            _seenButtons[button] = held;
            s.AddPointerEvent(button, held, position);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        table.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        ]);
        return table.ToArray();
    }
}
