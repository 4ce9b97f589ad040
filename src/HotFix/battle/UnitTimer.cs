namespace HotFix_Orvane;

/// <summary>
/// An interval timer owned by one unit and advanced by it: runs its action at most once per
/// update and carries any surplus time over to later updates.
/// </summary>
public class UnitTimer
{
    /// <summary>Seconds between runs.</summary>
    public float interval;

    public Action? action;

    /// <summary>Seconds accumulated since the last run.</summary>
    public float timeTotal;

    /// <summary>Stores the interval and action; with <paramref name="immediateExecute"/> runs the action at once, which then must not be null.</summary>
    public UnitTimer(float interval, Action? action, bool immediateExecute = true)
    {
        if (immediateExecute && action is null)
        {
            throw new ArgumentNullException(nameof(action), "A unit timer that runs at once needs an action.");
        }

        this.interval = interval;
        this.action = action;
        if (immediateExecute)
        {
            action!();
        }
    }

    /// <summary>
    /// Adds <paramref name="deltaTime"/> and runs the action once when a whole interval has
    /// passed. A <paramref name="newInterval"/> of 0 or more replaces the interval first.
    /// </summary>
    public void Update(float deltaTime, float newInterval = -1)
    {
        if (newInterval >= 0)
        {
            interval = newInterval;
        }

        timeTotal += deltaTime;
        if (timeTotal < interval)
        {
            return;
        }

        timeTotal -= interval;
        action?.Invoke();
    }
}
