using System.Runtime.CompilerServices;

namespace HotFix_Orvane.Manager;

/// <summary>
/// Running timers by id: open addressing with Robin Hood linear probing on the id's low bits. Ids
/// come from one counter, so a manager's ids are mostly consecutive and sit in their own home
/// slots: a pass that looks up its timers in start order reads the table front to back, and a
/// removal (backward shift, no tombstones) stops at the next entry that is at home.
/// </summary>
internal sealed class TimerIdMap
{
    private int[] _ids;
    private Timer?[] _timers;
    private int _mask;

    public TimerIdMap()
    {
        _ids = new int[16];
        _timers = new Timer?[16];
        _mask = 15;
    }

    public int Count { get; private set; }

    public bool TryGetValue(int id, out Timer timer)
    {
        var ids = _ids;
        var mask = _mask;
        for (var slot = id & mask; ; slot = (slot + 1) & mask)
        {
            var found = ids[slot];
            if (found == id)
            {
                timer = _timers[slot]!;
                return true;
            }

            if (found == 0)
            {
                timer = null!;
                return false;
            }
        }
    }

    /// <summary>Adds a timer under an id that is not in the map (id 0 is never given out).</summary>
    public void Add(int id, Timer timer)
    {
        if (TryGetValue(id, out _))
        {
            throw new ArgumentException($"Timer id {id} is already running.", nameof(id));
        }

        if ((Count + 1) * 2 > _ids.Length)
        {
            Resize(_ids.Length * 2);
        }

        Insert(id, timer);
        Count++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Remove(int id, out Timer timer)
    {
        var ids = _ids;
        var mask = _mask;
        var slot = id & mask;
        while (ids[slot] != id)
        {
            if (ids[slot] == 0)
            {
                timer = null!;
                return false;
            }

            slot = (slot + 1) & mask;
        }

        timer = _timers[slot]!;
        // Backward shift: entries after the gap that are away from their home slot move back one;
        // the run ends at an empty slot or at an entry in its home slot.
        var gap = slot;
        for (var next = (gap + 1) & mask; ids[next] != 0 && (ids[next] & mask) != next; next = (next + 1) & mask)
        {
            ids[gap] = ids[next];
            _timers[gap] = _timers[next];
            gap = next;
        }

        ids[gap] = 0;
        _timers[gap] = null;
        Count--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_ids);
        Array.Clear(_timers);
        Count = 0;
    }

    // Robin Hood insertion: an entry further from its home slot takes the slot of one nearer to
    // its own, which keeps probe runs short and lets removal stop at the first entry at home.
    private void Insert(int id, Timer timer)
    {
        var ids = _ids;
        var mask = _mask;
        var slot = id & mask;
        var distance = 0;
        while (ids[slot] != 0)
        {
            var resident = (slot - (ids[slot] & mask)) & mask;
            if (resident < distance)
            {
                (ids[slot], id) = (id, ids[slot]);
                (_timers[slot], timer) = (timer, _timers[slot]!);
                distance = resident;
            }

            slot = (slot + 1) & mask;
            distance++;
        }

        ids[slot] = id;
        _timers[slot] = timer;
    }

    private void Resize(int capacity)
    {
        var ids = _ids;
        var timers = _timers;
        _ids = new int[capacity];
        _timers = new Timer?[capacity];
        _mask = capacity - 1;
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] != 0)
            {
                Insert(ids[i], timers[i]!);
            }
        }
    }
}
