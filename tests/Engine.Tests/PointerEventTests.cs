/*
 * Checks how the engine turns input snapshots into pointer events, press and release flags and key
 * presses for one frame. A test fills an InputSnapshot, hands it to the static Input with Feed,
 * and runs a frame, after which Input shows the result. A further frame without new input must
 * show that one-frame state is gone.
 */
using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Tests;

public sealed class PointerEventTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // Each case: the held state before, the events the source reported ("P"/"R" at x), the held
    // state it reports, and the frame's events as the engine gives them.
    [Theory]
    [InlineData(false, "P1 R2", false, "P1 R2", true, true)]
    [InlineData(false, "P1 R2 P3", true, "P1 R2 P3", true, true)]
    [InlineData(false, "", true, "P9", true, false)]
    [InlineData(true, "", false, "R9", false, true)]
    [InlineData(true, "P1 R2", false, "R2", false, true)]
    [InlineData(false, "R1", false, "", false, false)]
    [InlineData(false, "P1", false, "P1 R9", true, true)]
    public void PressesAndReleasesInsideOneFrameAreAllKeptInOrder(bool heldBefore, string reported, bool heldAfter, string expected, bool down, bool up)
    {
        // The resting position of x = 9 marks events that the engine adds itself: "P9" and "R9" in
        // the expected strings were not reported by the source.
        var snapshot = new InputSnapshot { PointerPosition = new Vector2(9, 0) };
        snapshot.SetPointer(0, heldBefore);
        Input.Feed(snapshot);
        // This frame makes heldBefore the known previous state, against which the next snapshot is
        // compared.
        _engine.Frames(1);

        snapshot.ClearFrameEvents();
        // Dropping empty entries matters for the cases that report nothing: otherwise "" would
        // yield one empty string and e[0] would throw.
        foreach (var e in reported.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            snapshot.AddPointerEvent(0, e[0] == 'P', new Vector2(float.Parse(e[1..]), 0));
        }
        snapshot.SetPointer(0, heldAfter);
        Input.Feed(snapshot);
        _engine.Frames(1);

        // Events that don't change the state are dropped, and a missing one is added to reach the
        // reported state. Held with "P1 R2" gives "R2", as the pointer was already down; "P1" with
        // a final state of up gives "P1 R9".
        var seen = string.Join(' ', Input.PointerEvents.Select(e => (e.Pressed ? "P" : "R") + e.Position.X));
        Assert.Equal(expected, seen);
        Assert.Equal((down, up, heldAfter), (Input.GetPointerDown(0), Input.GetPointerUp(0), Input.GetPointerHeld(0)));

        // The next frame without new input has no events left.
        _engine.Frames(1);
        Assert.Empty(Input.PointerEvents);
        Assert.False(Input.GetPointerDown(0) || Input.GetPointerUp(0));
    }

    [Fact]
    public void AKeyPressedAndReleasedInsideOneFrameIsDown()
    {
        var snapshot = new InputSnapshot();
        // Reports a press without marking the key as held, as when it goes down and up between two
        // frames.
        snapshot.AddKeyPress(Key.Backspace);
        Input.Feed(snapshot);
        _engine.Frames(1);
        Assert.True(Input.GetKeyDown(Key.Backspace));
        Assert.False(Input.GetKey(Key.Backspace));
        Assert.Equal([Key.Backspace], Input.KeyPresses);
        _engine.Frames(1);
        Assert.False(Input.GetKeyDown(Key.Backspace));
    }
}
