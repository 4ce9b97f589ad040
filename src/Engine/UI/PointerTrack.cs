namespace Orvane.Engine.UI;

/// <summary>Replays a frame's pointer input to an interface system, so every system sees it the same way.</summary>
public static class PointerTrack
{
    /// <summary>
    /// Hands <paramref name="track"/> this frame's presses and releases of the primary button in
    /// the order they happened (a press and release inside one frame are both seen, the release
    /// after a move to its point; a press while still held first releases the lost touch), then a
    /// move to where the pointer is now while held.
    /// </summary>
    public static void Replay(IPointerTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var events = Input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0)
            {
                continue;
            }
            if (e.Pressed)
            {
                if (track.IsTouching)
                {
                    track.Release(e.Position);
                }
                track.Hover(e.Position);
                track.Press(e.Position);
            }
            else if (track.IsTouching)
            {
                track.Move(e.Position);
                track.Release(e.Position);
            }
        }
        if (track.IsTouching)
        {
            track.Move(Input.PointerPosition);
        }
    }
}
