using Orlux.Tasks;

namespace Orvane.Game.Tests.Tasks;

/// <summary>A routine manager stepped frame by frame with a fake frame clock.</summary>
public sealed class RoutineFixture : IDisposable
{
    private readonly Func<float> savedClock = RoutineBase.FrameTime;

    public RoutineFixture()
    {
        RoutineBase.FrameTime = () => Now;
    }

    public RoutineManager Manager { get; } = new();

    public float Now { get; set; }

    public List<Exception?> Stops { get; } = new();

    public CTaskHandle Run(CTask task) => Manager.Run(task, e => Stops.Add(e));

    /// <summary>
    /// Ends the current frame (the late swap) and runs the next one's per-frame pass, so that
    /// routines run between calls start inside a frame's per-frame phase, as from a component.
    /// </summary>
    public void Frame(float delta = 0)
    {
        Manager.Flush();
        Now += delta;
        Manager.Update();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        Manager.StopAll();
        RoutineBase.FrameTime = savedClock;
    }
}
