namespace Orlux.Tasks;

/// <summary>A routine with the id it had when the handle was made; tells a live routine from a recycled one.</summary>
public readonly struct CTaskHandle
{
    private readonly ulong id;
    private readonly CTask? routine;

    public CTaskHandle(CTask routine)
    {
        this.routine = routine;
        id = routine.Id;
    }

    public ulong Id => id;

    public CTask? Routine => routine;

    /// <summary>True when there is no routine, or it was stopped or reused since the handle was made.</summary>
    public bool IsDead => routine == null || id != routine.Id || routine.Id == 0;

    /// <summary>Stops the routine when it is still the use this handle was made for.</summary>
    public void Stop()
    {
        if (routine != null && id == routine.Id)
        {
            routine.Stop();
        }
    }
}
