using Orlux.Tasks.Internal;
using Orvane.Engine;

namespace Orlux.Tasks;

/// <summary>Owns root routines and the two next-frame lists; driven once per frame by its owner.</summary>
public sealed class RoutineManager
{
    private List<LightResumer> nextFrameResumers = new();
    private List<LightResumer> pendingNextFrameResumers = new();
    private readonly List<CTask?> roots = new();
    private int maxRoot = -1;

    internal int MaxRoot => maxRoot;

    internal IReadOnlyList<CTask?> Roots => roots;

    /// <summary>
    /// Makes <paramref name="task"/> a root, steps it at once and returns a handle to it;
    /// a null <paramref name="onStop"/> logs exceptions through <see cref="DefaultOnStop"/>.
    /// </summary>
    public CTaskHandle Run(CTask task, Action<Exception?>? onStop)
    {
        ArgumentNullException.ThrowIfNull(task);
        onStop ??= DefaultOnStopHandler;
        task.SetManager(this, onStop);

        var slot = roots.IndexOf(null);
        if (slot < 0)
        {
            maxRoot = roots.Count;
            roots.Add(task);
        }
        else
        {
            roots[slot] = task;
            maxRoot = Math.Max(maxRoot, slot);
        }

        task.Step();
        return new CTaskHandle(task);
    }

    /// <summary>Resumes the routines due this frame, then empties dead root slots up to the last live one.</summary>
    public void Update()
    {
        for (var i = 0; i < nextFrameResumers.Count; i++)
        {
            nextFrameResumers[i].Resume();
        }
        nextFrameResumers.Clear();

        var last = maxRoot;
        maxRoot = -1;
        for (var i = 0; i <= last; i++)
        {
            var root = roots[i];
            if (root == null)
            {
                continue;
            }
            if (!root.IsDead)
            {
                maxRoot = i;
            }
            else
            {
                roots[i] = null;
                RoutineBase.Release(root);
            }
        }
    }

    /// <summary>Makes the routines collected this frame the ones due next frame.</summary>
    public void Flush()
    {
        (nextFrameResumers, pendingNextFrameResumers) = (pendingNextFrameResumers, nextFrameResumers);
    }

    /// <summary>Releases every root; each live root's stop handler runs once with no exception.</summary>
    public void StopAll()
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root != null)
            {
                RoutineBase.Release(root);
                roots[i] = null;
            }
        }
    }

    /// <summary>Queues <paramref name="resumer"/> for the frame after the next swap.</summary>
    public void AddNextFrameResumer(LightResumer resumer) => pendingNextFrameResumers.Add(resumer);

    /// <summary>Writes an exception that stopped a root to the engine's exception log.</summary>
    public static void DefaultOnStop(Exception? exception)
    {
        if (exception != null)
        {
            EngineLog.Exception(exception);
        }
    }

    private static readonly Action<Exception?> DefaultOnStopHandler = DefaultOnStop;
}
