namespace Orvane.Engine;

/// <summary>The engine's phase lists and the queue of behaviours waiting for their first-frame call.</summary>
internal static class BehaviourRegistry
{
    private static readonly List<Behaviour> FirstFrameQueue = new();

    public static PhaseList Frame { get; } = new(PhaseKind.Frame);
    public static PhaseList LateFrame { get; } = new(PhaseKind.LateFrame);
    public static PhaseList FixedStep { get; } = new(PhaseKind.FixedStep);

    public static void QueueFirstFrame(Behaviour behaviour) => FirstFrameQueue.Add(behaviour);

    /// <summary>Runs due first-frame calls, including those of behaviours enabled by these calls.</summary>
    public static void RunFirstFrames()
    {
        if (FirstFrameQueue.Count == 0)
        {
            return;
        }

        for (var i = 0; i < FirstFrameQueue.Count; i++)
        {
            FirstFrameQueue[i].RunFirstFrame();
        }

        FirstFrameQueue.Clear();
    }

    public static void Reset()
    {
        Frame.Clear();
        LateFrame.Clear();
        FixedStep.Clear();
        FirstFrameQueue.Clear();
    }
}
