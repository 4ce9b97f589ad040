using Orlux.Tasks.Internal;
using Orvane.Engine;

namespace Orlux.Tasks;

public abstract partial class RoutineBase
{
    // The scaled game time at the start of the current frame; replaceable for tests.
    internal static Func<float> FrameTime = static () => Time.ScaledTime;

    /// <summary>A task that has already finished.</summary>
    public static CTask Continue()
    {
        var task = Get<CTask>(false);
        task.state = State.Finished;
        return task;
    }

    /// <summary>A task that has already finished with <paramref name="result"/>.</summary>
    public static CTask<T> Continue<T>(T result)
    {
        var task = Get<CTask<T>>(false);
        task.SetResult(result);
        return task;
    }

    /// <summary>
    /// A task that finishes in the next frame's pass of the current routine's manager;
    /// refused outside a running routine.
    /// </summary>
    public static CTask WaitForNextFrame()
    {
        var task = Get<CTask>(true);
        var owner = task.manager
            ?? throw new InvalidOperationException("Routine is not associated with a manager!");
        owner.AddNextFrameResumer(new LightResumer(task));
        return task;
    }

    /// <summary>Finishes in the first frame whose frame time reaches the start time plus <paramref name="seconds"/>.</summary>
    public static async CTask WaitForSeconds(float seconds)
    {
        var endTime = FrameTime() + seconds;
        while (FrameTime() < endTime)
        {
            await WaitForNextFrame();
        }
    }

    /// <summary>Tests <paramref name="condition"/> at once and then once per frame; finishes at the first true.</summary>
    public static async CTask WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        while (!condition())
        {
            await WaitForNextFrame();
        }
    }

    /// <summary>Awaits <paramref name="resumer"/>, then finishes.</summary>
    public static async CTask WaitForResumer(IResumer resumer)
    {
        await resumer;
    }

    /// <summary>Awaits <paramref name="resumer"/> and finishes with its result.</summary>
    public static async CTask<T> WaitForResumer<T>(IResumer<T> resumer)
    {
        return await resumer;
    }

    /// <summary>Finishes when <paramref name="asyncOperation"/> is done.</summary>
    public static async CTask WaitForAsyncOperation(AsyncOperation asyncOperation)
    {
        ArgumentNullException.ThrowIfNull(asyncOperation);
        if (asyncOperation.IsDone)
        {
            return;
        }
        var resumer = GetResumer<AsyncOperation>();
        asyncOperation.Completed += resumer.Resume;
        await resumer;
        ReleaseResumer(resumer);
    }

    /// <summary>Tests the wait object at once and then once per frame; finishes when it stops waiting.</summary>
    public static async CTask WaitForWaitObject(CustomYieldInstruction waitObject)
    {
        ArgumentNullException.ThrowIfNull(waitObject);
        while (waitObject.KeepWaiting)
        {
            await WaitForNextFrame();
        }
    }

    /// <summary>Draws a <see cref="Resumer"/> from the resumer pool.</summary>
    public static IResumer GetResumer() => resumerPool.Get<Resumer>();

    /// <summary>Draws a <see cref="Resumer{T}"/> from the resumer pool.</summary>
    public static IResumer<T> GetResumer<T>() => resumerPool.Get<Resumer<T>>();

    /// <summary>Resets <paramref name="resumer"/> and returns it to the resumer pool.</summary>
    public static void ReleaseResumer(IResumer resumer)
    {
        resumer.Reset();
        resumerPool.Release(resumer);
    }

    /// <summary>Resets <paramref name="resumer"/> and returns it to the resumer pool.</summary>
    public static void ReleaseResumer<T>(IResumer<T> resumer)
    {
        resumer.Reset();
        resumerPool.Release(resumer);
    }

    /// <summary>Finishes when every routine has finished.</summary>
    public static CTask WaitForAll(IEnumerable<RoutineBase> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var all = Get<CTask>(true);
        var allId = all.id;
        var allDone = true;
        Action? stepAll = null;
        foreach (var routine in routines)
        {
            routine.SetParent(all);
            routine.Start();
            if (all.id != allId)
            {
                return all;
            }
            if (!routine.IsCompleted)
            {
                routine.onFinish = stepAll ??= () => StepAll(all, allId);
                allDone = false;
            }
        }
        if (allDone)
        {
            StepAll(all, allId);
        }
        return all;
    }

    public static CTask WaitForAll(params RoutineBase[] routines) => WaitForAll((IEnumerable<RoutineBase>)routines);

    /// <summary>Finishes when every task has finished; the result lists their results in order.</summary>
    public static CTask<T[]> WaitForAll<T>(IEnumerable<CTask<T>> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var all = Get<CTask<T[]>>(true);
        var allId = all.id;
        var allDone = true;
        Action? stepAll = null;
        foreach (var routine in routines)
        {
            routine.SetParent(all);
            routine.Start();
            if (all.id != allId)
            {
                return all;
            }
            if (!routine.IsCompleted)
            {
                routine.onFinish = stepAll ??= () => StepAll<T>(all, allId);
                allDone = false;
            }
        }
        if (allDone)
        {
            StepAll<T>(all, allId);
        }
        return all;
    }

    public static CTask<T[]> WaitForAll<T>(params CTask<T>[] routines) => WaitForAll((IEnumerable<CTask<T>>)routines);

    /// <summary>Finishes when the first routine finishes; the others are stopped.</summary>
    public static CTask WaitForAny(IEnumerable<RoutineBase> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var any = Get<CTask>(true);
        var anyId = any.id;
        var oneDone = false;
        foreach (var routine in routines)
        {
            routine.SetParent(any);
            if (oneDone)
            {
                continue;
            }
            routine.Start();
            if (any.id != anyId)
            {
                return any;
            }
            if (!routine.IsCompleted)
            {
                routine.onFinish = any.StepAction;
            }
            else
            {
                oneDone = true;
            }
        }
        if (any.children.Count == 0 || oneDone)
        {
            any.Step();
        }
        return any;
    }

    public static CTask WaitForAny(params RoutineBase[] routines) => WaitForAny((IEnumerable<RoutineBase>)routines);

    /// <summary>Finishes when the first task finishes, with its result; the others are stopped.</summary>
    public static CTask<T> WaitForAny<T>(IEnumerable<CTask<T>> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var any = Get<CTask<T>>(true);
        var anyId = any.id;
        var oneDone = false;
        Action? stepAny = null;
        foreach (var routine in routines)
        {
            routine.SetParent(any);
            if (oneDone)
            {
                continue;
            }
            routine.Start();
            if (any.id != anyId)
            {
                return any;
            }
            if (!routine.IsCompleted)
            {
                routine.onFinish = stepAny ??= () => StepAny(any, anyId);
            }
            else
            {
                oneDone = true;
            }
        }
        if (any.children.Count == 0 || oneDone)
        {
            StepAny(any, anyId);
        }
        return any;
    }

    public static CTask<T> WaitForAny<T>(params CTask<T>[] routines) => WaitForAny((IEnumerable<CTask<T>>)routines);

    private static void StepAll(CTask all, ulong allId)
    {
        if (all.id != allId)
        {
            return;
        }
        foreach (var child in all.children)
        {
            if (!child.IsCompleted)
            {
                return;
            }
        }
        all.Step();
    }

    private static void StepAll<T>(CTask<T[]> all, ulong allId)
    {
        if (all.id != allId)
        {
            return;
        }
        var children = all.children;
        foreach (var child in children)
        {
            if (!child.IsCompleted)
            {
                return;
            }
        }
        var results = new T[children.Count];
        for (var i = 0; i < results.Length; i++)
        {
            results[i] = ((CTask<T>)children[i]).result;
        }
        all.SetResult(results);
        all.Step();
    }

    private static void StepAny<T>(CTask<T> any, ulong anyId)
    {
        if (any.id != anyId)
        {
            return;
        }
        foreach (var child in any.children)
        {
            if (child.IsCompleted)
            {
                any.SetResult(((CTask<T>)child).result);
                break;
            }
        }
        any.Step();
    }
}
