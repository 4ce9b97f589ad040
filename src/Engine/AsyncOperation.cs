namespace Orvane.Engine;

/// <summary>
/// An operation that finishes later. Routines can yield it; <see cref="Completed"/> handlers added
/// after completion run at once. Subclasses call <see cref="Complete"/> once, on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private float _progress;

    /// <summary>True once the operation finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress in 0..1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : _progress;

    /// <summary>Raised once on completion; a handler added afterwards is called immediately.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    /// <summary>Sets the progress (clamped to 0..1) before completion.</summary>
    protected void SetProgress(float progress) => _progress = Math.Clamp(progress, 0f, 1f);

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; refuses a second completion.</summary>
    protected void Complete()
    {
        if (IsDone)
        {
            throw new InvalidOperationException($"{GetType().Name} is already complete.");
        }

        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        // Enumerated in place: a copied invocation list would be an allocation per completion.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
