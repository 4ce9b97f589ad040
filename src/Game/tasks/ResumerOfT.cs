/*
 * Hands one value from callback code to the task waiting for it, or keeps the latest value until
 * an await collects it.
 */
namespace Orlux.Tasks.Internal;

/// <summary>A <see cref="Resumer"/> that hands a result to the waiting body.</summary>
public sealed class Resumer<T> : IResumer<T>
{
    internal CTask<T>? routine;
    internal ulong id;
    internal T result = default!;

    public bool WasResumed { get; internal set; }

    public void Resume(T value)
    {
        var target = routine;
        if (target == null)
        {
            result = value;
            WasResumed = true;
            return;
        }
        if (target.id != id)
        {
            return;
        }
        // Unlinking comes first, since the step can run the awaiting body, which may reuse this
        // object.
        Reset();
        target.SetResult(value);
        target.Step();
    }

    public void Reset()
    {
        WasResumed = false;
        routine = null;
        id = 0;
    }
}
