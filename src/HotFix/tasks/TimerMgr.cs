using System.Runtime.InteropServices;

namespace HotFix_Orvane.Manager;

/// <summary>
/// Interval, one-shot and per-frame timers advanced by an explicit <see cref="timerUpdateEvent"/>.
/// Ids are unique across all managers; stopped timers are cached and reused.
/// </summary>
public class TimerMgr
{
    private readonly TimerCache cacheList;
    private readonly TimerIdMap runList;
    private readonly List<int> runListIds;

    // The timer of each entry of runListIds (null at a hole), so a pass reads its timers in order
    // instead of looking each id up.
    private readonly List<Timer?> runListTimers = new();

    // The registration number of each entry of runListIds. Registration appends and removal keeps
    // the order, so the numbers ascend (holes keep theirs) and a timer's index is a binary search.
    private readonly List<int> runListOrder = new();
    private int registrations;

    // Index of the timer being advanced by the current pass.
    private int passIndex = -1;

    // Stopped timers leave a 0 in runListIds (id 0 is never given out) instead of shifting the
    // list, so indices stay valid during a pass and a stop costs no shift; the outermost pass
    // compacts the list once at its end (between passes, once holes are half of it), keeping
    // the order of the rest.
    private int passDepth;
    private int holes;

    // Ids of timers whose count ran out, with their index, for every pass on the stack (inner
    // passes append after the outer ones' entries and truncate back when done). No object
    // references, so filling it costs no write barriers.
    private readonly List<(int Index, int Id)> ended = new();

    // Lowest index that may hold a hole, so compaction leaves the untouched front alone.
    private int firstHole = int.MaxValue;

    // Ids of ended timers still in runList: the end of a pass leaves them (see TryGetRunning), and
    // the outermost pass rebuilds the map once they are as many as the running ones, so a mass
    // ending costs one clear instead of a removal per timer.
    private int staleIds;

    /// <summary>Called with the elapsed time at the end of every pass; cleared by <see cref="StopAll"/>.</summary>
    public Action<float>? onUpdate;

    public TimerMgr()
    {
        cacheList = new TimerCache();
        runList = new TimerIdMap();
        runListIds = new List<int>();
    }

    internal int CachedCount => cacheList.Count;

    internal IReadOnlyList<int> RunningIds => runListIds.Where(id => id != 0).ToList();

    // Where registration numbering starts (tests take it near the top of the range).
    internal int Registrations { set => registrations = value; }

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
        if (id == 0 || !TryGetRunning(id, out var timer))
        {
            return;
        }
        // Most stops during a pass come from the timer being advanced.
        var at = passDepth > 0 && passIndex >= 0 && passIndex < runListIds.Count && runListIds[passIndex] == id ? passIndex : IndexOf(timer);
        runList.Remove(id, out _);
        Hole(at, timer);
        // Between passes the list closes up once holes are half of it (a pass's end closes it anyway),
        // so stopping timers one by one is not quadratic.
        if (passDepth == 0 && holes * 2 > runListIds.Count)
        {
            Compact();
        }
    }

    // Index of a listed timer in the run list.
    private int IndexOf(Timer timer) => CollectionsMarshal.AsSpan(runListOrder).BinarySearch(timer.listOrder);

    private void Hole(int index, Timer timer)
    {
        timer.Stop();
        timer.listed = false;
        runListIds[index] = 0;
        runListTimers[index] = null;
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
        for (var i = 0; i < runListTimers.Count; i++)
        {
            // A per-frame timer on a reused object still holds the action of its earlier use.
            var timer = runListTimers[i];
            if (timer is not null && !timer.isUpdateInterval && Equals(timer.m_action, action))
            {
                Stop(runListIds[i]);
                return;
            }
        }
    }

    /// <summary>Stops every running timer and clears <see cref="onUpdate"/>.</summary>
    public void StopAll()
    {
        foreach (var timer in runListTimers)
        {
            if (timer is not null)
            {
                timer.Stop();
                timer.listed = false;
                cacheList.Enqueue(timer);
            }
        }
        runList.Clear();
        staleIds = 0;
        runListIds.Clear();
        runListTimers.Clear();
        runListOrder.Clear();
        holes = 0;
        firstHole = int.MaxValue;
        passIndex = -1;
        onUpdate = null;
    }

    /// <summary>The running timer with <paramref name="id"/>, or null.</summary>
    public Timer? GetTimer(int id) => TryGetRunning(id, out var timer) ? timer : null;

    // Ids of timers ended by a pass stay in the map until the outermost pass purges them, so a
    // map entry counts only while its timer is listed under that id.
    private bool TryGetRunning(int id, out Timer timer) => runList.TryGetValue(id, out timer) && timer.listed && timer.UID == id;

    private Timer getTimer() => cacheList.Count > 0 ? cacheList.Dequeue() : cacheList.Make();

    // Numbers the run list afresh from 1 before the registration counter would overflow.
    private void Renumber()
    {
        var order = CollectionsMarshal.AsSpan(runListOrder);
        var timers = CollectionsMarshal.AsSpan(runListTimers);
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i + 1;
            if (timers[i] is { } timer)
            {
                timer.listOrder = i + 1;
            }
        }
        registrations = order.Length;
    }

    private void Register(Timer timer)
    {
        runList.Add(timer.UID, timer);
        timer.listed = true;
        runListIds.Add(timer.UID);
        runListTimers.Add(timer);
        if (registrations == int.MaxValue)
        {
            Renumber();
        }
        timer.listOrder = ++registrations;
        runListOrder.Add(registrations);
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
                var timer = runListTimers[passIndex]!;
                timer.Update(deltaTime);
                if (timer.UID == id && !timer.isUpdateInterval && timer.m_num == 0)
                {
                    ended.Add((passIndex, id));
                }
            }

            // In the order they ended; one stopped meanwhile (or by StopAll) is no longer at its index.
            var endedIds = CollectionsMarshal.AsSpan(ended)[firstEnded..];
            if (endedIds.Length > 0)
            {
                if (passDepth == 1)
                {
                    StopEndedAndCompact(endedIds);
                }
                else
                {
                    StopEnded(endedIds);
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

    // The ended timers of a pass run from a callback, in the order they ended (so by increasing
    // index): they leave holes, as the outer walk still needs the indices.
    private void StopEnded(ReadOnlySpan<(int Index, int Id)> endedIds)
    {
        var ids = CollectionsMarshal.AsSpan(runListIds);
        var timers = CollectionsMarshal.AsSpan(runListTimers);
        var cache = cacheList.Append(endedIds.Length);
        foreach (var (index, id) in endedIds)
        {
            if ((uint)index >= (uint)ids.Length || ids[index] != id)
            {
                continue;
            }
            var timer = timers[index]!;
            timer.Stop();
            timer.listed = false;
            ids[index] = 0;
            timers[index] = null;
            cache.Add(timer);
            if (index < firstHole)
            {
                firstHole = index;
            }
        }
        cacheList.Commit(cache);
        holes += cache.Written;
        staleIds += cache.Written;
    }

    // The ended timers of the outermost pass, stopped in the order they ended while the run list
    // closes up over them and over the holes left during the pass, in one sweep.
    private void StopEndedAndCompact(ReadOnlySpan<(int Index, int Id)> endedIds)
    {
        var ids = CollectionsMarshal.AsSpan(runListIds);
        var timers = CollectionsMarshal.AsSpan(runListTimers);
        var order = CollectionsMarshal.AsSpan(runListOrder);
        var cache = cacheList.Append(endedIds.Length);
        // Everything before the first hole or ended timer stays where it is.
        var kept = Math.Min(Math.Min(firstHole, endedIds[0].Index), ids.Length);
        var from = kept;
        foreach (var (index, id) in endedIds)
        {
            if ((uint)index >= (uint)ids.Length || ids[index] != id)
            {
                continue;
            }
            if (index != from)
            {
                kept = Keep(ids, timers, order, from, index, kept);
            }
            var timer = timers[index]!;
            timer.Stop();
            timer.listed = false;
            cache.Add(timer);
            from = index + 1;
        }
        kept = Keep(ids, timers, order, from, ids.Length, kept);
        cacheList.Commit(cache);
        staleIds += cache.Written;
        Truncate(kept);
    }

    // Moves the running timers of [from, to) down to kept, in order; returns the new kept count.
    private int Keep(Span<int> ids, Span<Timer?> timers, Span<int> order, int from, int to, int kept)
    {
        if (holes == 0)
        {
            // No holes from stops during the pass: the stretch moves as a block.
            if (kept != from)
            {
                ids[from..to].CopyTo(ids[kept..]);
                timers[from..to].CopyTo(timers[kept..]);
                order[from..to].CopyTo(order[kept..]);
            }
            return kept + to - from;
        }
        for (var i = from; i < to; i++)
        {
            var id = ids[i];
            if (id != 0)
            {
                ids[kept] = id;
                timers[kept] = timers[i];
                order[kept++] = order[i];
            }
        }
        return kept;
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        var ids = CollectionsMarshal.AsSpan(runListIds);
        var start = Math.Min(firstHole, ids.Length);
        Truncate(Keep(ids, CollectionsMarshal.AsSpan(runListTimers), CollectionsMarshal.AsSpan(runListOrder), start, ids.Length, start));
    }

    // Drops the run list after its first kept entries and, once the ended ids left in the id map
    // are as many as the running ones, starts the map afresh.
    private void Truncate(int kept)
    {
        runListIds.RemoveRange(kept, runListIds.Count - kept);
        runListTimers.RemoveRange(kept, runListTimers.Count - kept);
        runListOrder.RemoveRange(kept, runListOrder.Count - kept);
        holes = 0;
        firstHole = int.MaxValue;
        if (staleIds > 0 && staleIds >= runList.Count - staleIds)
        {
            runList.Clear();
            foreach (var timer in CollectionsMarshal.AsSpan(runListTimers))
            {
                runList.Add(timer!.UID, timer);
            }
            staleIds = 0;
        }
    }

    public void Dispose()
    {
    }
}
