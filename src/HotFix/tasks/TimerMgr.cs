using System.Runtime.InteropServices;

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

    // Index of the timer being advanced by the current pass.
    private int passIndex = -1;

    // While a pass runs (passDepth > 0), stopped timers leave a 0 in runListIds (id 0 is never
    // given out) instead of shifting the list, so indices stay valid and a stop costs O(1); the
    // outermost pass compacts the list once at its end, keeping the order of the rest.
    private int passDepth;
    private int holes;

    // Ids of timers whose count ran out, with their index, for every pass on the stack (inner
    // passes append after the outer ones' entries and truncate back when done). No object
    // references, so filling it costs no write barriers.
    private readonly List<(int Index, int Id)> ended = new();

    // Lowest index that may hold a hole, so compaction leaves the untouched front alone.
    private int firstHole = int.MaxValue;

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
        if (passDepth > 0)
        {
            // Most stops during a pass come from the timer being advanced.
            var at = passIndex >= 0 && passIndex < runListIds.Count && runListIds[passIndex] == id ? passIndex : runListIds.IndexOf(id);
            Remove(at, id, timer);
            return;
        }
        timer.Stop();
        runList.Remove(id);
        runListIds.RemoveAt(runListIds.IndexOf(id));
        cacheList.Enqueue(timer);
    }

    // Stops a running timer found at index during a pass, leaving a hole.
    private void Remove(int index, int id, Timer timer)
    {
        runList.Remove(id);
        Hole(index, timer);
    }

    private void Hole(int index, Timer timer)
    {
        timer.Stop();
        runListIds[index] = 0;
        holes++;
        if (index < firstHole)
        {
            firstHole = index;
        }
        cacheList.Enqueue(timer);
    }

    /// <summary>Stops the first running interval timer whose action has the same target and method.</summary>
    public void Stop(Action action)
    {
        foreach (var id in runListIds)
        {
            if (id == 0)
            {
                continue;
            }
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
            if (id == 0)
            {
                continue;
            }
            var timer = runList[id];
            timer.Stop();
            cacheList.Enqueue(timer);
        }
        runList.Clear();
        runListIds.Clear();
        holes = 0;
        firstHole = int.MaxValue;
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
        var outerIndex = passIndex;
        var firstEnded = ended.Count;
        passDepth++;
        try
        {
            for (passIndex = 0; passIndex < runListIds.Count; passIndex++)
            {
                var id = runListIds[passIndex];
                if (id == 0)
                {
                    continue;
                }
                var timer = runList[id];
                timer.Update(deltaTime);
                if (timer.UID == id && !timer.isUpdateInterval && timer.m_num == 0)
                {
                    ended.Add((passIndex, id));
                }
            }

            // In the order they ended; one stopped meanwhile (or by StopAll) is no longer at its index.
            var endedIds = CollectionsMarshal.AsSpan(ended)[firstEnded..];
            for (var i = 0; i < endedIds.Length; i++)
            {
                var (index, id) = endedIds[i];
                // One lookup both checks that it still runs and takes it out.
                if ((uint)index < (uint)runListIds.Count && runListIds[index] == id && runList.Remove(id, out var timer))
                {
                    Hole(index, timer);
                }
            }
        }
        finally
        {
            passIndex = outerIndex;
            // An exception leaves this pass's end list unprocessed.
            ended.RemoveRange(firstEnded, ended.Count - firstEnded);
            if (--passDepth == 0)
            {
                Compact();
            }
        }
        onUpdate?.Invoke(deltaTime);
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        var ids = CollectionsMarshal.AsSpan(runListIds);
        var kept = Math.Min(firstHole, ids.Length);
        for (var i = kept; i < ids.Length; i++)
        {
            var id = ids[i];
            if (id != 0)
            {
                ids[kept++] = id;
            }
        }
        runListIds.RemoveRange(kept, ids.Length - kept);
        holes = 0;
        firstHole = int.MaxValue;
    }

    public void Dispose()
    {
    }
}
