namespace Orlux.Tasks.Internal;

/// <summary>A routine and the id it had when the record was made; steps it only while the id matches.</summary>
public struct LightResumer : IResumer
{
    internal RoutineBase? routine;
    internal ulong id;

    public LightResumer(RoutineBase routine)
    {
        this.routine = routine;
        id = routine.id;
    }

    public void Resume()
    {
        var target = routine;
        if (target != null && id == target.id)
        {
            target.Step();
        }
    }

    public void Reset()
    {
        routine = null;
        id = 0;
    }
}
