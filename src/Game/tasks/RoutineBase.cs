using System.Runtime.CompilerServices;
using Orlux.Tasks.Internal;
using Orvane.Engine;

namespace Orlux.Tasks;

/// <summary>
/// A pooled routine: an optional body advanced one step at a time, a parent and children, and a
/// fresh 64-bit id for every use so that holders can tell a live routine from a recycled one.
/// </summary>
public abstract partial class RoutineBase : INotifyCompletion
{
    /// <summary>Progress of the current use.</summary>
    public enum State
    {
        NotStarted = 0,
        Running = 1,
        Finished = 2,
    }

    /// <summary>Holder of a body; advancing it runs the body to its next suspension point.</summary>
    public interface IStateMachineRef
    {
        void MoveNext();
    }

    internal sealed class StateMachineRef<T> : IStateMachineRef where T : IAsyncStateMachine
    {
        public T value = default!;

        public void MoveNext() => value.MoveNext();
    }

    internal ulong id;
    internal State state;
    internal IStateMachineRef? stateMachine;
    internal RoutineManager? manager;
    internal RoutineBase? parent;
    internal readonly RoutineList children = new();
    internal Action? onFinish;
    internal Action<Exception?>? onStop;

    // Created once per routine object so that awaiting and resuming allocate nothing.
    private Action? stepAction;

    private static bool tracingEnabled;
    internal static readonly TypedPool<IStateMachineRef> stateMachinePool;
    private static ulong nextId;
    private static readonly RefStack<RoutineBase> steppingStack;
    internal static readonly TypedPool<RoutineBase> pool;
    internal static readonly TypedPool<IResumerBase> resumerPool;

    static RoutineBase()
    {
        stateMachinePool = new TypedPool<IStateMachineRef>();
        pool = new TypedPool<RoutineBase>();
        resumerPool = new TypedPool<IResumerBase>();
        steppingStack = new RefStack<RoutineBase>();
        nextId = 1;
    }

    /// <summary>Id of the current use; 0 when the routine is stopped or pooled.</summary>
    public ulong Id => id;

    /// <summary>True when the routine is stopped or pooled.</summary>
    public bool IsDead => id == 0;

    /// <summary>True when the current use has finished normally.</summary>
    public bool IsCompleted => state == State.Finished;

    /// <summary>The routine whose body is being advanced, innermost first; null outside bodies.</summary>
    public static RoutineBase? Current => steppingStack.Count > 0 ? steppingStack.Peek() : null;

    /// <summary>Stored only; nothing reads it.</summary>
    public static bool TracingEnabled
    {
        get => tracingEnabled;
        set => tracingEnabled = value;
    }

    internal Action StepAction => stepAction ??= Step;

    /// <summary>Steps the routine when it has not started; refuses a routine without a manager.</summary>
    public void Start()
    {
        if (manager == null)
        {
            throw new InvalidOperationException("Routine is not associated with a manager!");
        }
        if (state != State.NotStarted)
        {
            return;
        }
        Step();
    }

    /// <summary>Advances the routine once; a dead routine ignores it.</summary>
    public void Step()
    {
        if (id == 0)
        {
            return;
        }
        if (state == State.NotStarted)
        {
            state = State.Running;
        }
        if (stateMachine != null)
        {
            for (var i = 0; i < children.Count; i++)
            {
                // Stopping is idempotent; dead children have nothing left to stop.
                var child = children[i];
                if (child.id != 0)
                {
                    child.Stop();
                }
            }

            var stepId = id;
            steppingStack.Push(this);
            try
            {
                stateMachine.MoveNext();
            }
            finally
            {
                steppingStack.Pop();
            }
            if (id != stepId)
            {
                return;
            }

            for (var i = 0; i < children.Count;)
            {
                var child = children[i];
                if (child.id == 0)
                {
                    children.RemoveAt(i);
                    Release(child);
                }
                else
                {
                    i++;
                }
            }
            if (state != State.Finished)
            {
                return;
            }
        }
        else
        {
            ReleaseChildren();
            state = State.Finished;
        }

        var continuation = onFinish;
        Stop(null);
        continuation?.Invoke();
    }

    /// <summary>Stops the routine and its subtree; its continuation is dropped.</summary>
    public void Stop() => Stop(null);

    /// <summary>Kills the current use, releases the children and runs a root's stop handler once.</summary>
    protected void Stop(Exception? exception)
    {
        id = 0;
        ReleaseChildren();
        onFinish = null;
        var handler = onStop;
        if (handler != null)
        {
            onStop = null;
            handler(exception);
        }
    }

    /// <summary>Stores the single continuation run after a normal finish.</summary>
    public virtual void OnCompleted(Action continuation) => onFinish = continuation;

    /// <summary>Stops the topmost ancestor with <paramref name="exception"/>.</summary>
    protected void OnException(Exception exception)
    {
        var root = this;
        while (root.parent != null)
        {
            root = root.parent;
        }
        root.Stop(exception);
    }

    /// <summary>Returns the routine to the state of a pooled object.</summary>
    protected virtual void Reset()
    {
        Stop(null);
        state = State.NotStarted;
        if (stateMachine != null)
        {
            stateMachinePool.Release(stateMachine);
            stateMachine = null;
        }
        parent = null;
        manager = null;
    }

    private void Setup(bool yield, RoutineBase? newParent)
    {
        id = nextId;
        nextId++;
        SetParent(newParent);
        state = yield ? State.Running : State.NotStarted;
    }

    /// <summary>Moves the routine under <paramref name="newParent"/>, inheriting its manager.</summary>
    protected internal void SetParent(RoutineBase? newParent)
    {
        if (newParent == parent)
        {
            return;
        }
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            manager = newParent.manager;
            newParent.children.Add(this);
        }
        else
        {
            manager = null;
        }
    }

    private void ReleaseChildren()
    {
        for (var i = 0; i < children.Count; i++)
        {
            Release(children[i]);
        }
        children.Clear();
    }

    /// <summary>
    /// Draws a <typeparamref name="T"/> from the pool as a child of <see cref="Current"/>;
    /// refuses when the current routine is dead.
    /// </summary>
    public static T Get<T>(bool yield) where T : RoutineBase, new()
    {
        var currentParent = Current;
        if (currentParent != null && currentParent.IsDead)
        {
            throw new InvalidOperationException("Routine is dead!");
        }
        var routine = pool.Get<T>();
        routine.Setup(yield, currentParent);
        return routine;
    }

    /// <summary>Resets <paramref name="routine"/> and returns it to the pool.</summary>
    public static void Release(RoutineBase routine)
    {
        routine.Reset();
        pool.Release(routine);
    }

    public void Trace(int frame)
    {
    }

    /// <summary>Drops every pooled routine, body holder and resumer.</summary>
    public static void ClearPools()
    {
        stateMachinePool.Clear();
        pool.Clear();
        resumerPool.Clear();
    }

    /// <summary>Writes the live/pooled counts of the three pools to the engine log.</summary>
    public static void Report()
    {
        EngineLog.Info(string.Format("stateMachinePool = {0}", stateMachinePool.Report()));
        EngineLog.Info(string.Format("pool = {0}", pool.Report()));
        EngineLog.Info(string.Format("resumerPool = {0}", resumerPool.Report()));
    }

    // Body holders: the builder moves the body's state into a pooled holder of its type.
    internal void AttachBody<TStateMachine>(ref TStateMachine body) where TStateMachine : IAsyncStateMachine
    {
        var holder = stateMachinePool.Get<StateMachineRef<TStateMachine>>();
        holder.value = body;
        stateMachine = holder;
    }

    internal void AwaitCompletion<TAwaiter>(ref TAwaiter awaiter) where TAwaiter : INotifyCompletion
    {
        // A body that goes on after its routine was stopped must not leave a continuation on an
        // awaited routine that has already gone back to the pool.
        if (id == 0)
        {
            return;
        }
        awaiter.OnCompleted(StepAction);
    }

    internal void Fail(Exception exception) => OnException(exception);

    internal void MarkFinished() => state = State.Finished;
}
