namespace Orvane.Engine.Raylib;

/// <summary>
/// Keeps the window's close request once seen. The native library reports a close only until its
/// next event poll, and events are polled at several points of a frame (presenting, the pacer's
/// wait), so a close seen at one of them must not be lost at the next.
/// </summary>
internal static class CloseRequest
{
    private static bool s_requested;

    /// <summary>Looks at the native flag after a poll and keeps it when set.</summary>
    public static void Note()
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
            s_requested = true;
    }

    /// <summary>True once a close was seen since the window opened.</summary>
    public static bool Requested
    {
        get
        {
            Note();
            return s_requested;
        }
    }

    /// <summary>Forgets a close of an earlier window.</summary>
    public static void Reset() => s_requested = false;
}
