namespace Orlux.Tasks.Internal;

/// <summary>Pools of objects derived from <typeparamref name="T"/>, one stack per concrete type.</summary>
public sealed class TypedPool<T> where T : class
{
    private readonly Dictionary<Type, RefStack<T>> pools = new();
    private int liveCount;

    // Most traffic is one type in a row; remembering the last stack skips the map lookup.
    private Type? lastType;
    private RefStack<T>? lastStack;

    /// <summary>Objects handed out and not yet released.</summary>
    public int LiveCount => liveCount;

    /// <summary>Pops a parked <typeparamref name="U"/>, or constructs one when none is parked.</summary>
    public U Get<U>() where U : T, new()
    {
        liveCount++;
        var stack = GetPool(typeof(U));
        return stack.Count > 0 ? (U)stack.Pop() : new U();
    }

    /// <summary>Parks <paramref name="obj"/> on the stack of its run-time type.</summary>
    public void Release(T obj)
    {
        liveCount--;
        GetPool(obj.GetType()).Push(obj);
    }

    /// <summary>The stack kept for <paramref name="type"/>, created empty on first use.</summary>
    public RefStack<T> GetPool(Type type)
    {
        if (ReferenceEquals(type, lastType))
        {
            return lastStack!;
        }
        if (!pools.TryGetValue(type, out var stack))
        {
            stack = new RefStack<T>();
            pools.Add(type, stack);
        }
        lastType = type;
        lastStack = stack;
        return stack;
    }

    /// <summary>Drops all stacks; the live count is kept.</summary>
    public void Clear()
    {
        pools.Clear();
        lastType = null;
        lastStack = null;
    }

    /// <summary>"live/pooled", pooled summed over all stacks.</summary>
    public string Report()
    {
        var pooled = 0;
        foreach (var stack in pools.Values)
        {
            pooled += stack.Count;
        }
        return string.Format("{0}/{1}", liveCount, pooled);
    }
}
