namespace HotFix_Orvane.Manager;

/// <summary>
/// Interval, one-shot and per-frame timers advanced by an explicit <see cref="timerUpdateEvent"/>.
/// Ids are unique across all managers; stopped timers are cached and reused.
/// </summary>
public class TimerMgr
{
    private readonly Queue<Timer> cacheList;
    private readonly Dictionary<int, Timer> runList;
    private readonly List<int> runListIds;

    // Index of the timer being advanced by the current pass; removals at or before it shift it
    // back so that stopping a timer during a pass never makes the walk skip the next one.
    private int passIndex = -1;

    /// <summary>Called with the elapsed time at the end of every pass; cleared by <see cref="StopAll"/>.</summary>
    public Action<float>? onUpdate;

    public TimerMgr()
    {
        cacheList = new Queue<Timer>();
        runList = new Dictionary<int, Timer>();
        runListIds = new List<int>();
    }

    internal int CachedCount => cacheList.Count;

    internal IReadOnlyList<int> RunningIds => runListIds;

    /// <summary>
    /// Repeats <paramref name="action"/> every <paramref name="interval"/> seconds, <paramref name="num"/>
    /// times (negative: until stopped); with <paramref name="isStartExecute"/> it is also called once now.
    /// </summary>
    public int Loop(float interval, Action action, bool isStartExecute = true, int num = -1, bool ignoreTimeScale = true)
    {
        var timer = getTimer();
        timer.Start(interval, action, num, ignoreTimeScale);
        if (isStartExecute)
        {
            action();
        }
        Register(timer);
        return timer.UID;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="interval"/> seconds.</summary>
    public int Once(float interval, Action action, bool ignoreTimeScale = false)
    {
        var timer = getTimer();
        timer.Start(interval, action, 1, ignoreTimeScale);
        Register(timer);
        return timer.UID;
    }

    /// <summary>Calls <paramref name="action"/> with the elapsed time on every pass until stopped.</summary>
    public int Update(Action<float> action, bool ignoreTimeScale = true)
    {
        var timer = getTimer();
        timer.StartUpdate(action, ignoreTimeScale);
        Register(timer);
        return timer.UID;
    }

    /// <summary>Stops the running timer with <paramref name="id"/>; 0 and ids not running are ignored.</summary>
    public void Stop(int id)
    {
        if (id == 0 || !runList.TryGetValue(id, out var timer))
        {
            return;
        }
        timer.Stop();
        runList.Remove(id);
        var index = runListIds.IndexOf(id);
        runListIds.RemoveAt(index);
        if (index <= passIndex)
        {
            passIndex--;
        }
        cacheList.Enqueue(timer);
    }

    /// <summary>Stops the first running interval timer whose action has the same target and method.</summary>
    public void Stop(Action action)
    {
        foreach (var id in runListIds)
        {
            // A per-frame timer on a reused object still holds the action of its earlier use.
            var timer = runList[id];
            if (!timer.isUpdateInterval && Equals(timer.m_action, action))
            {
                Stop(id);
                return;
            }
        }
    }

    /// <summary>Stops every running timer and clears <see cref="onUpdate"/>.</summary>
    public void StopAll()
    {
        foreach (var id in runListIds)
        {
            var timer = runList[id];
            timer.Stop();
            cacheList.Enqueue(timer);
        }
        runList.Clear();
        runListIds.Clear();
        passIndex = -1;
        onUpdate = null;
    }

    /// <summary>The running timer with <paramref name="id"/>, or null.</summary>
    public Timer? GetTimer(int id) => runList.TryGetValue(id, out var timer) ? timer : null;

    private Timer getTimer() => cacheList.Count > 0 ? cacheList.Dequeue() : new Timer();

    private void Register(Timer timer)
    {
        runList.Add(timer.UID, timer);
        runListIds.Add(timer.UID);
    }

    /// <summary>
    /// One pass: advances every running timer (including ones registered during the pass), stops
    /// the ones whose count ran out, then calls <see cref="onUpdate"/>.
    /// </summary>
    public void timerUpdateEvent(float deltaTime)
    {
        List<int>? ended = null;
        var outerIndex = passIndex;
        try
        {
            for (passIndex = 0; passIndex < runListIds.Count; passIndex++)
            {
                var id = runListIds[passIndex];
                var timer = runList[id];
                timer.Update(deltaTime);
                if (timer.UID == id && !timer.isUpdateInterval && timer.m_num == 0)
                {
                    (ended ??= new List<int>()).Add(id);
                }
            }
        }
        finally
        {
            passIndex = outerIndex;
        }
        if (ended != null)
        {
            foreach (var id in ended)
            {
                Stop(id);
            }
        }
        onUpdate?.Invoke(deltaTime);
    }

    public void Dispose()
    {
    }
}
