using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.UI;
using Orvane.Testing;

namespace Orvane.Engine.Tests.UI;

/// <summary>An engine with an overlay canvas as large as the 540 × 960 screen, pictures placed in screen pixels, and pointer input.</summary>
internal sealed class CanvasStage : IDisposable
{
    private readonly InputFeed _feed;
    private readonly InputSnapshot _input;

    public CanvasStage(string name = "Canvas", int sortingOrder = 0)
    {
        _feed = new InputFeed(() => Engine.Frames(1, 1f / 60f));
        _input = _feed.Snapshot;
        Canvas = MakeCanvas(name, sortingOrder);
        Engine.Frames(1);
    }

    public TestEngine Engine { get; } = new();

    public Canvas Canvas { get; }

    public static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A picture covering the screen rectangle (x, y, w, h; pixels, y down) under <paramref name="parent"/> (the canvas when null).</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null, Canvas? canvas = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent((parent ?? (canvas ?? Canvas).SceneObject).Transform, keepWorldPosition: false);
        var rect = obj.AddComponent<RectTransform>();
        obj.AddComponent<Picture>();
        Place(rect, x, y, w, h);
        return obj;
    }

    /// <summary>Places a centre-pivoted rectangle anchored at its parent's centre over a screen rectangle (its parents placed the same way).</summary>
    public static void Place(RectTransform rect, float x, float y, float w, float h)
    {
        var parent = rect.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        var parentCentre = ScreenCentre(parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x + (w / 2f) - parentCentre.X, parentCentre.Y - (y + (h / 2f)));
    }

    // The screen pixel of a rectangle's centre, from its (and its parents') anchored positions on a screen-sized canvas.
    private static Vector2 ScreenCentre(RectTransform rect)
    {
        if (rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        }
        var centre = ScreenCentre(parent);
        var offset = rect.Transform.LocalPosition;
        return new Vector2(centre.X + offset.X, centre.Y - offset.Y);
    }

    /// <summary>
    /// Runs one frame per "|"-separated part: "P x,y" presses, "R x,y" releases (in that order
    /// inside the frame), "@x,y" puts the pointer there at the frame's end (held while pressed).
    /// </summary>
    public void Play(string frames)
    {
        foreach (var frame in frames.Split('|'))
        {
            _input.ClearFrameEvents();
            var held = _input.IsPointerHeld(0);
            foreach (var token in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var point = Point(token[1..]);
                switch (token[0])
                {
                    case 'P':
                        _input.AddPointerEvent(0, true, point);
                        _input.PointerPosition = point;
                        held = true;
                        break;
                    case 'R':
                        _input.AddPointerEvent(0, false, point);
                        _input.PointerPosition = point;
                        held = false;
                        break;
                    default:
                        _input.PointerPosition = point;
                        break;
                }
            }
            _input.SetPointer(0, held);
            _feed.Feed();
        }
    }

    /// <summary>Turns the wheel with the pointer at a point, for one frame.</summary>
    public void Wheel(Vector2 at, float delta) => _feed.Wheel(at, delta);

    /// <summary>Types text and presses keys in one frame.</summary>
    public void Keys(string typed, params Key[] pressed) => _feed.Keys(typed, pressed);

    /// <summary>Presses keys in one frame while <paramref name="held"/> is held.</summary>
    public void KeysWith(Key held, params Key[] pressed) => _feed.Keys("", pressed, held);

    /// <summary>Shows an input method's composition (empty ends it), committing <paramref name="committed"/> as typed text, for one frame.</summary>
    public void Compose(string composing, string committed = "") => _feed.Compose(composing, committed);

    private static Vector2 Point(string text)
    {
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        _feed.Clear();
        Engine.Dispose();
    }
}
