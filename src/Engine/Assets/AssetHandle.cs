namespace Orvane.Engine.Assets;

/// <summary>
/// The handle of one asset load. <see cref="Completed"/> is raised on the main thread during a
/// frame; a subscriber added after completion is called at once. Each handle holds one reference
/// of the asset system until <see cref="AssetSystem.Release{T}(AssetHandle{T})"/>.
/// </summary>
public sealed class AssetHandle<T> : IAssetCompletion where T : class
{
    private readonly Lock _gate = new();
    // Made only when a thread other than the main thread waits (most loads are never waited on).
    private ManualResetEventSlim? _done;
    private Action<AssetHandle<T>>? _completed;
    private (T? Result, Exception? Error)? _pending;

    internal AssetHandle(string address) => Address = address;

    /// <summary>The address loaded.</summary>
    public string Address { get; }

    public AssetStatus Status { get; private set; }

    /// <summary>True once the load has succeeded or failed.</summary>
    public bool IsDone => Status != AssetStatus.None;

    /// <summary>The loaded asset; null while loading or after a failure.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the load failed (its message names the address); null otherwise.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>False after the handle was released.</summary>
    public bool IsValid { get; internal set; } = true;

    internal LoadEntry? Entry { get; set; }

    /// <summary>Set for handles made by <see cref="AssetSystem.InstantiateAsync"/>: the template's handle.</summary>
    internal AssetHandle<SceneObject>? TemplateHandle { get; set; }

    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate)
            {
                if (!IsDone)
                {
                    _completed += value;
                    return;
                }
            }
            value(this);
        }
        remove
        {
            lock (_gate)
            {
                _completed -= value;
            }
        }
    }

    /// <summary>Blocks until the load is done and returns the result. On the main thread the
    /// pending completion of this load is run inside the wait, so it cannot deadlock. A handle
    /// released before its load completed returns null at once.</summary>
    public T? WaitForCompletion()
    {
        if (IsDone || !IsValid)
        {
            return Result;
        }
        if (EngineRuntime.IsMainThread)
        {
            AssetSystem.CompleteNow(this);
            return Result;
        }
        ManualResetEventSlim done;
        lock (_gate)
        {
            if (IsDone || !IsValid)
            {
                return Result;
            }
            done = _done ??= new ManualResetEventSlim(false);
        }
        done.Wait();
        return Result;
    }

    void IAssetCompletion.Succeed(object result) => Finish(AssetStatus.Succeeded, (T)result, null);

    void IAssetCompletion.Fail(Exception error) => Finish(AssetStatus.Failed, null, error);

    // An outcome known when the load starts (already loaded, unknown address, wrong type) is
    // still delivered on the main thread during a frame, like every other completion, so code
    // that subscribes right after starting the load sees it.
    internal void CompleteLater(T? result, Exception? error)
    {
        lock (_gate)
        {
            _pending = (result, error);
        }
        EngineRuntime.Post(() => RunPending());
    }

    // Main thread: delivers a pending outcome now; false when there was none.
    internal bool RunPending()
    {
        (T? Result, Exception? Error)? pending;
        lock (_gate)
        {
            pending = _pending;
            _pending = null;
        }
        if (pending is not { } outcome)
        {
            return false;
        }
        if (IsValid)
        {
            Finish(outcome.Error is null ? AssetStatus.Succeeded : AssetStatus.Failed, outcome.Result, outcome.Error);
        }
        return true;
    }

    // Released: a thread waiting for a load that will no longer complete stops waiting.
    internal void Abandon()
    {
        lock (_gate)
        {
            IsValid = false;
        }
        _done?.Set();
    }

    internal void Succeed(T result) => Finish(AssetStatus.Succeeded, result, null);

    internal void Fail(Exception error) => Finish(AssetStatus.Failed, null, error);

    private void Finish(AssetStatus status, T? result, Exception? error)
    {
        Action<AssetHandle<T>>? subscribers;
        lock (_gate)
        {
            if (IsDone)
            {
                return;
            }
            Result = result;
            OperationException = error;
            Status = status;
            subscribers = _completed;
            _completed = null;
        }
        // A waiter makes the event under the lock before it checks again, so it is seen here.
        _done?.Set();
        if (subscribers is null)
        {
            return;
        }
        // Enumerated in place: a copied invocation list would be an allocation per completion.
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    public override string ToString() => $"AssetHandle<{typeof(T).Name}> '{Address}' {Status}";
}
