using Orvane.Gui.Events;

namespace HotFix_Orvane;

/// <summary>
/// The module's own event dispatcher: each wrapper carries one, separate from the listeners of
/// the runtime object it wraps, for events such as "MELEE_ATTACK" or "LANGUAGE_CHANGED".
/// </summary>
public class EventDispatcher
{
    private readonly GuiEventDispatcher _eventDispatcher;

    public EventDispatcher() => _eventDispatcher = new GuiEventDispatcher();

    /// <summary>Adds a listener that receives the event context; a second add of the same one is ignored.</summary>
    public void AddEventListener(string strType, GuiEventCallback callback) => _eventDispatcher.AddEventListener(strType, callback);

    /// <summary>Adds a listener without arguments; a second add of the same one is ignored.</summary>
    public void AddEventListener(string strType, Action callback) => _eventDispatcher.AddEventListener(strType, callback);

    public void RemoveEventListener(string strType, GuiEventCallback callback) => _eventDispatcher.RemoveEventListener(strType, callback);

    public void RemoveEventListener(string strType, Action callback) => _eventDispatcher.RemoveEventListener(strType, callback);

    /// <summary>Calls the listeners of the context's type; true when one stopped propagation.</summary>
    public bool DispatchEvent(GuiEventContext context) => _eventDispatcher.DispatchEvent(context);

    public bool DispatchEvent(string strType) => _eventDispatcher.DispatchEvent(strType);

    /// <summary>Dispatches with <paramref name="data"/> as the context's data.</summary>
    public bool DispatchEvent(string strType, object? data) => _eventDispatcher.DispatchEvent(strType, data);

    public bool DispatchEvent(string strType, object? data, object? initiator) => _eventDispatcher.DispatchEvent(strType, data, initiator);
}
