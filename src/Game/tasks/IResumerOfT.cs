namespace Orlux.Tasks.Internal;

/// <summary>Wakes a routine waiting on it with a result.</summary>
public interface IResumer<T> : IResumerBase
{
    void Resume(T result);

    void Reset();
}
