/*
 * Keeps a routine's children in insertion order in an array that starts at 4 slots and doubles
 * when full. Slots below the count hold the children; removal closes the gap and nulls the vacated
 * slot, so the list does not keep a dropped routine reachable. Enumeration reads the live array
 * and count with no version check, so a change made during a foreach raises no error and can skip
 * an entry.
 */
using System.Collections;

namespace Orlux.Tasks.Internal;

/// <summary>
/// The ordered child list of a routine. Items sit in value-type slots, so that adding a routine
/// of a derived type skips the run-time check a reference array store needs.
/// </summary>
public sealed class RoutineList : IEnumerable<RoutineBase>
{
    private struct Slot
    {
        public RoutineBase Value;
    }

    private Slot[] slots = new Slot[4];
    private int count;

    public int Count => count;

    public RoutineBase this[int index]
    {
        get
        {
            // As an unsigned number a negative index becomes huge, so one comparison rejects both
            // ends, including spare slots past the count.
            if ((uint)index >= (uint)count)
            {
                ThrowIndex(index);
            }
            return slots[index].Value;
        }
    }

    public void Add(RoutineBase value)
    {
        if (count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[count++].Value = value;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count)
        {
            ThrowIndex(index);
        }
        count--;
        // Removing index 1 of 4 leaves a count of 3, so two entries move from slots 2 and 3 down
        // to 1 and 2; removing the last entry moves nothing.
        if (index < count)
        {
            Array.Copy(slots, index + 1, slots, index, count - index);
        }
        slots[count].Value = null!;
    }

    /// <summary>Removes the first occurrence of <paramref name="value"/>; false when it is not listed.</summary>
    public bool Remove(RoutineBase value)
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(slots[i].Value, value))
            {
                RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        if (count > 0)
        {
            Array.Clear(slots, 0, count);
            count = 0;
        }
    }

    /// <summary>
    /// A foreach on the list itself uses this struct without allocating; the interface versions box
    /// it.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<RoutineBase> IEnumerable<RoutineBase>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void ThrowIndex(int index)
        => throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {count} routines.");

    public struct Enumerator : IEnumerator<RoutineBase>
    {
        private readonly RoutineList list;
        private int index;

        internal Enumerator(RoutineList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly RoutineBase Current => list.slots[index].Value;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
