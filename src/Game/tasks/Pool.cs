namespace Orlux.Tasks.Internal;

/// <summary>A stack of reusable objects of one type with a count of objects handed out.</summary>
public sealed class Pool<T> where T : new()
{
    private readonly Stack<T> pool = new();
    private int liveCount;

    /// <summary>Objects handed out and not yet released.</summary>
    public int LiveCount => liveCount;

    /// <summary>Objects parked in the pool.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Pops a parked object, or constructs a new one when none is parked.</summary>
    public T Get()
    {
        liveCount++;
        return pool.Count > 0 ? pool.Pop() : new T();
    }

    /// <summary>Parks <paramref name="obj"/> for reuse.</summary>
    public void Release(T obj)
    {
        liveCount--;
        pool.Push(obj);
    }

    /// <summary>Drops every parked object; the live count is kept.</summary>
    public void Clear() => pool.Clear();

    /// <summary>"live/pooled".</summary>
    public string Report() => string.Format("{0}/{1}", liveCount, pool.Count);
}
