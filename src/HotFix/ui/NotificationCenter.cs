namespace Pellam;

/// <summary>
/// Process-wide named notifications. Each name keeps one multicast chain of handlers, called in
/// the order they were added; chains are replaced, never mutated, so a handler that adds or
/// removes observers does not change the delivery in progress.
/// </summary>
public sealed class NotificationCenter
{
    private static NotificationCenter? _instance;

    private readonly Dictionary<string, NotificationHandler?> _handlers = new();

    private NotificationCenter()
    {
    }

    /// <summary>The single centre, created on first access.</summary>
    public static NotificationCenter Instance => _instance ??= new NotificationCenter();

    /// <summary>Appends <paramref name="handler"/> to the chain of <paramref name="name"/>.</summary>
    public void AddObserver(string name, NotificationHandler handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[name] = _handlers.TryGetValue(name, out var chain)
            ? (NotificationHandler?)Delegate.Combine(chain, handler)
            : handler;
    }

    /// <summary>
    /// Drops the last occurrence of <paramref name="handler"/> (same target and method) from the
    /// chain of <paramref name="name"/>; the entry stays, possibly empty. A name never observed is left alone.
    /// </summary>
    public void RemoveObserver(string name, NotificationHandler handler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (_handlers.TryGetValue(name, out var chain))
        {
            _handlers[name] = (NotificationHandler?)Delegate.Remove(chain, handler);
        }
    }

    /// <summary>
    /// Calls every handler of <paramref name="name"/> with one shared <see cref="Notice"/>; nothing
    /// when nobody observes it. An error of a handler passes to the caller and stops the delivery.
    /// </summary>
    public void Notify(string name, object? body = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_handlers.TryGetValue(name, out var chain) && chain is not null)
        {
            chain(new Notice(name, body));
        }
    }
}
