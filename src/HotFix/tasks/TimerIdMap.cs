using System.Runtime.CompilerServices;

namespace HotFix_Orvane.Manager;

/// <summary>
/// Running timers by id: open addressing with Robin Hood linear probing on the id's low bits. Ids
/// come from one counter, so a manager's ids are mostly consecutive and sit in their own home
/// slots: a removal (backward shift, no tombstones) stops at the next entry that is at home. Each
/// key carries the map's generation, so clearing is a new generation rather than a pass over the
/// table.
/// </summary>
internal sealed class TimerIdMap
{
    private long[] _keys;
    private Timer?[] _timers;
    private int _mask;
    private long _generation = 1L << 32;

    public TimerIdMap()
    {
        _keys = new long[16];
        _timers = new Timer?[16];
        _mask = 15;
    }

    public int Count { get; private set; }

    // Generation in the high half, id in the low half; a slot is free unless its generation is the
    // current one (0 is never a generation, so a new table is all free).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Live(long key) => (key & ~0xFFFF_FFFFL) == _generation;

    public bool TryGetValue(int id, out Timer timer)
    {
        var keys = _keys;
        var mask = _mask;
        var want = _generation | (uint)id;
        for (var slot = id & mask; ; slot = (slot + 1) & mask)
        {
            var found = keys[slot];
            if (found == want)
            {
                timer = _timers[slot]!;
                return true;
            }

            if (!Live(found))
            {
                timer = null!;
                return false;
            }
        }
    }

    /// <summary>Adds a timer under an id that is not in the map.</summary>
    public void Add(int id, Timer timer)
    {
        if (TryGetValue(id, out _))
        {
            throw new ArgumentException($"Timer id {id} is already running.", nameof(id));
        }

        if ((Count + 1) * 2 > _keys.Length)
        {
            Resize(_keys.Length * 2);
        }

        Insert(id, timer);
        Count++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Remove(int id, out Timer timer)
    {
        var keys = _keys;
        var mask = _mask;
        var want = _generation | (uint)id;
        var slot = id & mask;
        while (keys[slot] != want)
        {
            if (!Live(keys[slot]))
            {
                timer = null!;
                return false;
            }

            slot = (slot + 1) & mask;
        }

        timer = _timers[slot]!;
        // Backward shift: entries after the gap that are away from their home slot move back one;
        // the run ends at a free slot or at an entry in its home slot.
        var gap = slot;
        for (var next = (gap + 1) & mask; Live(keys[next]) && ((int)keys[next] & mask) != next; next = (next + 1) & mask)
        {
            keys[gap] = keys[next];
            _timers[gap] = _timers[next];
            gap = next;
        }

        keys[gap] = 0;
        _timers[gap] = null;
        Count--;
        return true;
    }

    /// <summary>
    /// Empties the map without touching the table: entries of older generations read as free
    /// slots. The timers they name stay referenced until overwritten; the manager keeps every
    /// timer it made anyway.
    /// </summary>
    public void Clear()
    {
        _generation += 1L << 32;
        if (_generation == 0)
        {
            // After 2^32 clears a key of the first generation would read as live again.
            Array.Clear(_keys);
            _generation = 1L << 32;
        }

        Count = 0;
    }


    // Robin Hood insertion: an entry further from its home slot takes the slot of one nearer to
    // its own, which keeps probe runs short and lets removal stop at the first entry at home.
    private void Insert(int id, Timer timer)
    {
        var keys = _keys;
        var mask = _mask;
        var slot = id & mask;
        var key = _generation | (uint)id;
        var distance = 0;
        while (Live(keys[slot]))
        {
            var resident = (slot - ((int)keys[slot] & mask)) & mask;
            if (resident < distance)
            {
                (keys[slot], key) = (key, keys[slot]);
                (_timers[slot], timer) = (timer, _timers[slot]!);
                distance = resident;
            }

            slot = (slot + 1) & mask;
            distance++;
        }

        keys[slot] = key;
        _timers[slot] = timer;
    }

    private void Resize(int capacity)
    {
        var keys = _keys;
        var timers = _timers;
        _keys = new long[capacity];
        _timers = new Timer?[capacity];
        _mask = capacity - 1;
        for (var i = 0; i < keys.Length; i++)
        {
            if (Live(keys[i]))
            {
                Insert((int)keys[i], timers[i]!);
            }
        }
    }
}
