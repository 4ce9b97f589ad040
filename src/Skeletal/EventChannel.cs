namespace Orvane.Skeletal;

/// <summary>The user events of a clip, in time order.</summary>
public sealed class EventChannel
{
    private readonly SkeletonEvent[] _events;

    public EventChannel(IEnumerable<SkeletonEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = [.. events.OrderBy(e => e.Time)];
    }

    public IReadOnlyList<SkeletonEvent> Events => _events;

    /// <summary>Adds the events whose time lies in [<paramref name="from"/>, <paramref name="to"/>)
    /// (also at <paramref name="to"/> when <paramref name="includeEnd"/>), in time order.</summary>
    public void Collect(float from, float to, bool includeEnd, List<SkeletonEvent> destination)
    {
        foreach (var e in _events)
        {
            if (e.Time >= from && (e.Time < to || includeEnd && e.Time <= to))
            {
                destination.Add(e);
            }
        }
    }
}
