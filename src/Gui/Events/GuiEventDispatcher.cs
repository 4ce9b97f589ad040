/*
 * Maps event types to listener lists and runs the matching list when an event is dispatched. Lists
 * are created when GetListeners is first asked for a type, which adding a listener also does;
 * removing and dispatching never create one. Every DispatchEvent overload ends in the one taking a
 * context, which marks this object as sender before the listeners run.
 */
namespace Orvane.Gui.Events;

/// <summary>Keeps listener lists by event type and dispatches events to them.</summary>
public class GuiEventDispatcher
{
    private Dictionary<string, GuiEventListenerList>? _lists;

    /// <summary>The listener list of a type, created on first use.</summary>
    public GuiEventListenerList GetListeners(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Ordinal comparison makes types case-sensitive: "click" and "Click" have separate lists.
        _lists ??= new Dictionary<string, GuiEventListenerList>(StringComparer.Ordinal);
        if (!_lists.TryGetValue(type, out var list))
        {
            list = new GuiEventListenerList(type, this);
            _lists.Add(type, list);
        }
        return list;
    }

    public void AddEventListener(string type, GuiEventCallback callback) => GetListeners(type).Add(callback);

    public void AddEventListener(string type, Action callback) => GetListeners(type).Add(callback);

    /// <summary>
    /// Matches by delegate equality (same target and method); a callback that was not added is
    /// ignored.
    /// </summary>
    public void RemoveEventListener(string type, GuiEventCallback callback)
    {
        if (_lists is not null && _lists.TryGetValue(type, out var list))
        {
            list.Remove(callback);
        }
    }

    public void RemoveEventListener(string type, Action callback)
    {
        if (_lists is not null && _lists.TryGetValue(type, out var list))
        {
            list.Remove(callback);
        }
    }

    /// <summary>Removes every listener of <paramref name="type"/>, or of all types when it is null.</summary>
    public void RemoveEventListeners(string? type = null)
    {
        if (_lists is null)
        {
            return;
        }
        if (type is null)
        {
            foreach (var list in _lists.Values)
            {
                // Lists are emptied but stay in the dictionary, so a list obtained earlier from
                // GetListeners remains the one in use.
                list.Clear();
            }
        }
        else if (_lists.TryGetValue(type, out var list))
        {
            list.Clear();
        }
    }

    public bool HasEventListeners(string type) => _lists is not null && _lists.TryGetValue(type, out var list) && !list.IsEmpty;

    /// <summary>Calls the listeners of the context's type; returns true when one stopped propagation.</summary>
    public bool DispatchEvent(GuiEventContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Set on each dispatch, so one context can be passed from dispatcher to dispatcher while
        // its Initiator stays the same.
        context.Sender = this;
        if (_lists is not null && _lists.TryGetValue(context.Type, out var list))
        {
            list.Call(context);
        }
        // The flag lives in the context: it does not keep later listeners in this list from
        // running, and a context already stopped returns true even without listeners here.
        return context.IsPropagationStopped;
    }

    public bool DispatchEvent(string type) => DispatchEvent(new GuiEventContext(type, this));

    public bool DispatchEvent(string type, object? data) => DispatchEvent(new GuiEventContext(type, this, data));

    /// <summary>
    /// A null initiator falls back to this dispatcher in the context's constructor.
    /// </summary>
    public bool DispatchEvent(string type, object? data, object? initiator) => DispatchEvent(new GuiEventContext(type, this, data, initiator));
}
