namespace Orlux.Tasks.Internal;

/// <summary>
/// Lets callback code wake a waiting body. A resume that arrives before the await is remembered
/// once; one that arrives after the waiting task died or was reused is ignored.
/// </summary>
public sealed class Resumer : IResumer
{
    internal RoutineBase? routine;
    internal ulong id;

    public bool WasResumed { get; internal set; }

    public void Resume()
    {
        var target = routine;
        if (target == null)
        {
            WasResumed = true;
            return;
        }
        if (target.id != id)
        {
            return;
        }
        WasResumed = false;
        routine = null;
        id = 0;
        target.Step();
    }

    public void Reset()
    {
        routine = null;
        WasResumed = false;
        id = 0;
    }
}
