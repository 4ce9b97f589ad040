namespace Orvane.Engine;

/// <summary>Steps the running routines once per frame, after the every-frame calls.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Running = new();

    public static int Count => Running.Count;

    public static void Start(Routine routine)
    {
        routine.Step();
        if (routine.IsRunning)
        {
            Running.Add(routine);
        }
    }

    public static void RunFrame()
    {
        var count = Running.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (!r.IsRunning)
            {
                finished = true;
                continue;
            }

            // A routine that already stepped this frame (started during it) resumes next frame.
            if (r.LastStepFrame == Time.FrameCount || r.IsWaiting)
            {
                continue;
            }

            r.Step();
            finished |= !r.IsRunning;
        }

        if (finished)
        {
            Running.RemoveAll(static r => !r.IsRunning);
        }
    }

    public static void Reset()
    {
        for (var i = 0; i < Running.Count; i++)
        {
            Running[i].Stop();
        }

        Running.Clear();
    }
}
