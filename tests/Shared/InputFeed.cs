using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Testing;

/// <summary>Feeds made-up input to the engine, one frame at a time (run by <paramref name="runFrame"/>), for the test stages of both UI systems.</summary>
internal sealed class InputFeed(Action runFrame)
{
    /// <summary>The snapshot fed each frame; a stage may set more on it before <see cref="Feed"/>.</summary>
    public InputSnapshot Snapshot { get; } = new();

    /// <summary>Feeds the snapshot and runs one frame.</summary>
    public void Feed()
    {
        Input.Feed(Snapshot);
        runFrame();
    }

    /// <summary>Turns the wheel with the pointer at a screen point, for one frame.</summary>
    public void Wheel(Vector2 at, float delta)
    {
        Snapshot.ClearFrameEvents();
        Snapshot.PointerPosition = at;
        Snapshot.WheelDelta = delta;
        Feed();
        Snapshot.WheelDelta = 0f;
    }

    /// <summary>Types characters and presses keys (in that order) in one frame, with the given keys held.</summary>
    public void Keys(string typed, Key[] pressed, params Key[] held)
    {
        Snapshot.ClearFrameEvents();
        foreach (var c in typed)
        {
            Snapshot.AddTypedCharacter(c);
        }
        foreach (var k in pressed)
        {
            Snapshot.AddKeyPress(k);
        }
        foreach (var k in held)
        {
            Snapshot.SetKey(k, true);
        }
        Feed();
        foreach (var k in held)
        {
            Snapshot.SetKey(k, false);
        }
    }

    /// <summary>The input method composes <paramref name="composing"/> (empty: ends) and commits <paramref name="committed"/>, for one frame.</summary>
    public void Compose(string composing, string committed = "")
    {
        Snapshot.ClearFrameEvents();
        Snapshot.CompositionText = composing;
        Snapshot.CompositionCaret = composing.Length;
        foreach (var c in committed)
        {
            Snapshot.AddTypedCharacter(c);
        }
        Feed();
    }

    /// <summary>Clears all input and hands the engine the empty snapshot.</summary>
    public void Clear()
    {
        Snapshot.Clear();
        Input.Feed(Snapshot);
    }
}
