namespace Orvane.Engine;

/// <summary>
/// Work handed to the main thread from any thread; drained once per frame. Work posted while the
/// queue drains runs in the next drain. An action that throws is logged; the others still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    /// <summary>Number of actions waiting.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _pending.Add(action);
        }
    }

    /// <summary>Runs everything queued so far, on the calling (main) thread.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            (_pending, _running) = (_running, _pending);
        }

        for (var i = 0; i < _running.Count; i++)
        {
            try
            {
                _running[i]();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        _running.Clear();
    }

    /// <summary>Drops queued work without running it.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _pending.Clear();
        }
    }
}
