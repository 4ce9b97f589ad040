namespace Orvane.Engine.Raylib;

/// <summary>
/// Keeps a close request of the window until the run reads it. The native library answers "should
/// close" from its last event poll only, and the window is polled several times a frame (between
/// frames for input, when presenting): a request seen by one poll would be lost by the next.
/// </summary>
internal static class WindowCloseLatch
{
    private static bool s_requested;

    /// <summary>Polls the window's events and keeps a close request they carried.</summary>
    public static void Poll()
    {
        Raylib_cs.Raylib.PollInputEvents();
        Observe();
    }

    /// <summary>Keeps a close request seen by the poll that just ran (one inside presenting a frame, say).</summary>
    public static void Observe()
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
            s_requested = true;
    }

    /// <summary>True once the window was asked to close.</summary>
    public static bool Requested => s_requested;

    /// <summary>Forgets a request, for a new window.</summary>
    public static void Reset() => s_requested = false;
}
