using System.Runtime.CompilerServices;

namespace Orlux.Tasks;

/// <summary>A routine with a result: its own method builder and awaiter.</summary>
[AsyncMethodBuilder(typeof(CTask<>))]
public sealed class CTask<T> : RoutineBase
{
    internal T result = default!;

    /// <summary>The result; valid once the task has finished and until it is reused.</summary>
    public T Result => result;

    /// <summary>Draws a task as a child of the routine being stepped; the body is not run.</summary>
    public static CTask<T> Create() => Get<CTask<T>>(false);

    /// <summary>Stores the body in a pooled holder without advancing it.</summary>
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => AttachBody(ref stateMachine);

    /// <summary>The task itself.</summary>
    public CTask<T> Task => this;

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult(T value)
    {
        result = value;
        MarkFinished();
    }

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
    public CTask<T> GetAwaiter()
    {
        Start();
        return this;
    }

    public T GetResult() => result;

    protected override void Reset()
    {
        result = default!;
        base.Reset();
    }
}
