using System.Runtime.CompilerServices;

namespace HotFix_Orvane.Manager;

/// <summary>
/// First-in first-out queue of stopped timers: a ring over a <see cref="Timer"/> array, so a pass
/// that ends thousands of timers stores each with a plain array write.
/// </summary>
internal sealed class TimerCache
{
    private Timer?[] _items = new Timer?[16];
    private int _head;

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(Timer timer)
    {
        if (Count == _items.Length)
        {
            Grow();
        }

        var tail = _head + Count;
        if (tail >= _items.Length)
        {
            tail -= _items.Length;
        }

        _items[tail] = timer;
        Count++;
    }

    public Timer Dequeue()
    {
        var timer = _items[_head]!;
        _items[_head] = null;
        _head = _head + 1 == _items.Length ? 0 : _head + 1;
        Count--;
        return timer;
    }

    private void Grow()
    {
        var items = new Timer?[_items.Length * 2];
        var front = Math.Min(Count, _items.Length - _head);
        Array.Copy(_items, _head, items, 0, front);
        Array.Copy(_items, 0, items, front, Count - front);
        _items = items;
        _head = 0;
    }
}
