using Orlux.Tasks;

namespace Orlux;

/// <summary>
/// The process-wide routine manager. A plain object: its owner must call <see cref="Update"/> once
/// per frame and <see cref="EndFrame"/> after all per-frame work, or next-frame waits never resume.
/// </summary>
public sealed class CTaskMgr
{
    public static readonly CTaskMgr Instance = new();

    private readonly RoutineManager routineManager;

    private CTaskMgr()
    {
        routineManager = new RoutineManager();
        RoutineBase.TracingEnabled = false;
    }

    public RoutineManager Manager => routineManager;

    /// <summary>The per-frame pass.</summary>
    public void Update() => routineManager.Update();

    /// <summary>The end-of-frame swap of the next-frame lists.</summary>
    public void EndFrame() => routineManager.Flush();

    /// <summary>Teardown: releases every root.</summary>
    public void Teardown() => routineManager.StopAll();

    public CTaskHandle Run(CTask routine, Action<Exception?>? onStop = null) => routineManager.Run(routine, onStop);

    public void StopAll() => routineManager.StopAll();
}
