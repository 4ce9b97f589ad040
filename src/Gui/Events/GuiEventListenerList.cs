namespace Orvane.Gui.Events;

/// <summary>
/// The listeners of one event type. A second add of the same target and method is ignored;
/// adding or removing while the list is being called takes effect from the next call.
/// </summary>
public sealed class GuiEventListenerList
{
    private Delegate[] _listeners = [];

    internal GuiEventListenerList(string type, object? owner)
    {
        Type = type;
        Owner = owner;
    }

    /// <summary>The event type these listeners receive.</summary>
    public string Type { get; }

    internal object? Owner { get; }

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    public bool IsEmpty => _listeners.Length == 0;

    /// <summary>Adds a listener taking the context; a duplicate is ignored.</summary>
    public void Add(GuiEventCallback callback) => AddDelegate(callback);

    /// <summary>Adds a listener without arguments; a duplicate is ignored.</summary>
    public void Add(Action callback) => AddDelegate(callback);

    public void Remove(GuiEventCallback callback) => RemoveDelegate(callback);

    public void Remove(Action callback) => RemoveDelegate(callback);

    /// <summary>Removes every listener and adds <paramref name="callback"/> as the only one.</summary>
    public void Set(GuiEventCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners = [callback];
    }

    /// <summary>Removes every listener and adds <paramref name="callback"/> as the only one.</summary>
    public void Set(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners = [callback];
    }

    public bool Contains(Delegate callback) => Array.IndexOf(_listeners, callback) >= 0;

    public void Clear() => _listeners = [];

    /// <summary>Calls the listeners with a new context; returns true when one stopped propagation.</summary>
    public bool Call(object? data = null)
    {
        var context = new GuiEventContext(Type, Owner, data);
        Call(context);
        return context.IsPropagationStopped;
    }

    /// <summary>Calls every listener present when the call starts, in the order they were added.</summary>
    public void Call(GuiEventContext context)
    {
        var snapshot = _listeners;
        foreach (var listener in snapshot)
        {
            if (listener is GuiEventCallback withContext)
            {
                withContext(context);
            }
            else
            {
                ((Action)listener)();
            }
        }
    }

    private void AddDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Array.IndexOf(_listeners, callback) >= 0)
        {
            return;
        }
        var updated = new Delegate[_listeners.Length + 1];
        _listeners.CopyTo(updated, 0);
        updated[^1] = callback;
        _listeners = updated;
    }

    private void RemoveDelegate(Delegate callback)
    {
        var at = Array.IndexOf(_listeners, callback);
        if (at < 0)
        {
            return;
        }
        var updated = new Delegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, updated, 0, at);
        Array.Copy(_listeners, at + 1, updated, at, _listeners.Length - at - 1);
        _listeners = updated;
    }
}
