using Orvane.Engine;

namespace Orlux;

/// <summary>A stack of plain objects that enter only through <see cref="Release"/>; it never creates objects.</summary>
public class ObjectPool<T> where T : class
{
    private readonly Stack<T> m_Stack;
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
        m_Stack = new Stack<T>();
    }

    public int countAll { get; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>Pops the last released object; an empty pool throws the stack's empty error.</summary>
    public T Get()
    {
        var element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Parks <paramref name="element"/>; logs an error when it is already on top of the pool.</summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            EngineLog.Error("Internal error. Trying to destroy object that is already released to pool.");
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
