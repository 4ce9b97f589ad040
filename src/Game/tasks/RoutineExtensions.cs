using Orlux.Tasks.Internal;
using Orvane.Engine;

namespace Orlux.Tasks;

/// <summary>Makes engine operations, wait objects and resumers awaitable in task bodies.</summary>
public static class RoutineExtensions
{
    public static CTask GetAwaiter(this AsyncOperation asyncOperation)
    {
        var task = RoutineBase.WaitForAsyncOperation(asyncOperation);
        task.Start();
        return task;
    }

    public static CTask GetAwaiter(this CustomYieldInstruction waitObject)
    {
        var task = RoutineBase.WaitForWaitObject(waitObject);
        task.Start();
        return task;
    }

    /// <summary>A running child task that finishes when the resumer is resumed; refuses other resumer kinds.</summary>
    public static CTask GetAwaiter(this IResumer resumer)
    {
        if (resumer is not Resumer plain)
        {
            throw new ArgumentException($"Only a {nameof(Resumer)} can be awaited, not {resumer?.GetType().Name ?? "null"}.", nameof(resumer));
        }
        var task = RoutineBase.Get<CTask>(true);
        plain.routine = task;
        plain.id = task.Id;
        if (plain.WasResumed)
        {
            task.MarkFinished();
            plain.Reset();
        }
        return task;
    }

    /// <summary>A running child task that finishes with the resumer's result; refuses other resumer kinds.</summary>
    public static CTask<T> GetAwaiter<T>(this IResumer<T> resumer)
    {
        if (resumer is not Resumer<T> typed)
        {
            throw new ArgumentException($"Only a {nameof(Resumer<T>)} can be awaited, not {resumer?.GetType().Name ?? "null"}.", nameof(resumer));
        }
        var task = RoutineBase.Get<CTask<T>>(true);
        typed.routine = task;
        typed.id = task.Id;
        if (typed.WasResumed)
        {
            task.SetResult(typed.result);
            typed.Reset();
        }
        return task;
    }
}
