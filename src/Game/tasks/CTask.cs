using System.Runtime.CompilerServices;

namespace Orlux.Tasks;

/// <summary>
/// A routine without a result: the type an awaitable body returns, its own method builder and
/// the awaiter other bodies wait on. The body first runs when the task is awaited or run as a root.
/// </summary>
[AsyncMethodBuilder(typeof(CTask))]
public sealed class CTask : RoutineBase
{
    /// <summary>Draws a task as a child of the routine being stepped; the body is not run.</summary>
    public static CTask Create() => Get<CTask>(false);

    /// <summary>Stores the body in a pooled holder without advancing it.</summary>
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => AttachBody(ref stateMachine);

    /// <summary>The task itself.</summary>
    public CTask Task => this;

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult() => MarkFinished();

    /// <summary>Stops the whole tree from its root and hands the exception to the root's stop handler.</summary>
    public void SetException(Exception exception) => Fail(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => AwaitCompletion(ref awaiter);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
        => AwaitCompletion(ref awaiter);

    /// <summary>Starts the task (refused without a manager) and returns it as its own awaiter.</summary>
    public CTask GetAwaiter()
    {
        Start();
        return this;
    }

    public void GetResult()
    {
    }

    // Makes the task a root of manager; only the manager's Run uses it.
    internal void SetManager(RoutineManager newManager, Action<Exception?>? stopHandler)
    {
        SetParent(null);
        manager = newManager;
        onStop = stopHandler;
    }
}
