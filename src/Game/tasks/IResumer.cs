namespace Orlux.Tasks.Internal;

/// <summary>Wakes a routine waiting on it.</summary>
public interface IResumer : IResumerBase
{
    void Resume();

    void Reset();
}
