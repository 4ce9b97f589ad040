namespace Orlux.Tasks.Internal;

/// <summary>
/// A stack of references kept in value-type slots, so that pushing an object of a derived type
/// skips the run-time check a reference array store needs.
/// </summary>
public sealed class RefStack<T> where T : class
{
    private struct Slot
    {
        public T Value;
    }

    private Slot[] slots = new Slot[8];
    private int count;

    public int Count => count;

    public void Push(T value)
    {
        if (count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[count++].Value = value;
    }

    /// <summary>Removes and returns the top; refuses an empty stack.</summary>
    public T Pop()
    {
        if (count == 0)
        {
            throw new InvalidOperationException("Stack empty.");
        }
        ref var slot = ref slots[--count];
        var value = slot.Value;
        slot.Value = null!;
        return value;
    }

    /// <summary>The top; refuses an empty stack.</summary>
    public T Peek()
    {
        if (count == 0)
        {
            throw new InvalidOperationException("Stack empty.");
        }
        return slots[count - 1].Value;
    }

    public void Clear()
    {
        Array.Clear(slots, 0, count);
        count = 0;
    }

    /// <summary>The parked objects, top first.</summary>
    public IEnumerable<T> Items()
    {
        for (var i = count - 1; i >= 0; i--)
        {
            yield return slots[i].Value;
        }
    }
}
