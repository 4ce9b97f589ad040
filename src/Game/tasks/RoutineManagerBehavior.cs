using Orvane.Engine;

namespace Orlux.Tasks;

/// <summary>
/// A scene component that drives a <see cref="RoutineManager"/>: the per-frame pass every frame,
/// the next-frame swap in the late phase, and <see cref="StopAll"/> when destroyed.
/// </summary>
public sealed class RoutineManagerBehavior : Behaviour
{
    private readonly RoutineManager routineManager;

    public RoutineManagerBehavior()
    {
        routineManager = new RoutineManager();
    }

    public RoutineManager Manager => routineManager;

    protected override void OnFrame() => routineManager.Update();

    protected override void OnLateFrame() => routineManager.Flush();

    protected override void OnDestroyed() => routineManager.StopAll();

    public CTaskHandle Run(CTask routine, Action<Exception?>? onStop = null) => routineManager.Run(routine, onStop);

    public void StopAll() => routineManager.StopAll();
}
