using System.Numerics;
using System.Runtime.CompilerServices;

namespace HotFix_Orvane.Manager;

/// <summary>
/// First-in first-out queue of a manager's stopped timers. It also owns every timer the manager
/// made and queues them by their number in that list: a ring of ints, so a pass that ends
/// thousands of timers stores each with a plain int write (no write barrier).
/// </summary>
internal sealed class TimerCache
{
    private readonly List<Timer> _made = new();
    private int[] _ring = new int[16];
    private int _head;

    public int Count { get; private set; }

    /// <summary>A new timer owned by this cache (not queued).</summary>
    public Timer Make()
    {
        var timer = new Timer { cacheNumber = _made.Count };
        _made.Add(timer);
        return timer;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(Timer timer)
    {
        if (Count == _ring.Length)
        {
            Grow(Count + 1);
        }

        _ring[(_head + Count) & (_ring.Length - 1)] = timer.cacheNumber;
        Count++;
    }

    /// <summary>
    /// Makes room for up to <paramref name="count"/> timers and returns a writer that appends them
    /// at the back; they are queued when it is committed.
    /// </summary>
    public Appender Append(int count)
    {
        if (Count + count > _ring.Length)
        {
            Grow(Count + count);
        }

        return new Appender(_ring, _head + Count);
    }

    /// <summary>Queues what <paramref name="appender"/> wrote.</summary>
    public void Commit(in Appender appender) => Count += appender.Written;

    public Timer Dequeue()
    {
        var timer = _made[_ring[_head]];
        _head = (_head + 1) & (_ring.Length - 1);
        Count--;
        return timer;
    }

    private void Grow(int needed)
    {
        var ring = new int[BitOperations.RoundUpToPowerOf2((uint)needed)];
        var front = Math.Min(Count, _ring.Length - _head);
        Array.Copy(_ring, _head, ring, 0, front);
        Array.Copy(_ring, 0, ring, front, Count - front);
        _ring = ring;
        _head = 0;
    }

    /// <summary>Writes timers' numbers after the queue's back, wrapping round the ring.</summary>
    internal ref struct Appender
    {
        private readonly int[] _ring;
        private readonly int _start;
        private int _next;

        internal Appender(int[] ring, int start)
        {
            _ring = ring;
            _start = start;
            _next = start;
        }

        public readonly int Written => _next - _start;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(Timer timer) => _ring[_next++ & (_ring.Length - 1)] = timer.cacheNumber;
    }
}
