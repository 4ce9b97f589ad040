using System.Text;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and touch state of the window. The left mouse button is the primary touch
/// (button 0) and counts as one touch while held; real touches, when the platform has them, win.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();
    private readonly InputSnapshot _snapshot = new();

    public InputSnapshot? Poll()
    {
        InputSnapshot s = _snapshot;
        s.ClearFrameEvents();
        foreach ((Key key, KeyboardKey native) in Keys)
            s.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));

        int touches = Raylib_cs.Raylib.GetTouchPointCount();
        bool left = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        s.PointerPosition = touches > 0 ? Raylib_cs.Raylib.GetTouchPosition(0) : Raylib_cs.Raylib.GetMousePosition();
        s.SetPointer(0, left || touches > 0);
        s.SetPointer(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        s.SetPointer(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.TouchCount = Math.Max(touches, left ? 1 : 0);
        s.WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();

        Span<char> chars = stackalloc char[2];
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c))
                continue;
            int n = new Rune(c).EncodeToUtf16(chars);
            for (int i = 0; i < n; i++)
                s.AddTypedCharacter(chars[i]);
        }
        return s;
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
