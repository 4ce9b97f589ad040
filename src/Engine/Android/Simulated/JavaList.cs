/*
 * Copies the items into an array at construction, so later changes to the source sequence do not
 * show.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "java.util.List" (read side).</summary>
[AndroidClass("java.util.List")]
public sealed class JavaList
{
    private readonly object?[] _items;

    internal JavaList(IEnumerable<object?> items) => _items = items.ToArray();

    public int Size() => _items.Length;

    /// <summary>
    /// The unsigned cast turns -1 into 4294967295, so one comparison rejects both ends.
    /// </summary>
    public object? Get(int index)
        => (uint)index < (uint)_items.Length
            ? _items[index]
            : throw new AndroidException($"java.lang.IndexOutOfBoundsException: Index {index} out of bounds for length {_items.Length}");

    public bool IsEmpty() => _items.Length == 0;
}
