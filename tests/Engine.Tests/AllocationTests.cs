/*
 * Measures the managed bytes that frames of a warmed-up engine allocate on the calling thread, and
 * requires exactly zero. Both tests fill the scene first, run 10 frames so that one-time costs
 * fall outside the measurement, then read the thread's allocation counter around 100 more.
 */
namespace Orvane.Engine.Tests;

public sealed class AllocationTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frame_with_a_thousand_behaviours_allocates_nothing(bool overrideFrame)
    {
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("b" + i);
            // Both kinds of behaviour are measured: EmptyFrame overrides OnFrame, Idle leaves it
            // alone.
            if (overrideFrame)
            {
                obj.AddComponent<EmptyFrame>();
            }
            else
            {
                obj.AddComponent<Idle>();
            }
        }

        _engine.Frames(10, 0.016f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(100, 0.016f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steady_frame_with_waiting_routines_and_phases_allocates_nothing()
    {
        var host = new SceneObject("host").AddComponent<EmptyFrame>();
        for (var i = 0; i < 50; i++)
        {
            host.StartRoutine(Forever());
        }

        var counter = 0;
        Action step = () => counter++;
        _engine.Runtime.AddPhase(FramePhase.Tweens, step);
        _engine.Frames(10, 0.016f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(100, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 110 is the 10 warm-up frames plus the 100 measured ones: the step ran once a frame, so
        // the zero above was not reached by skipping it.
        Assert.Equal(110, counter);

        static System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    public sealed class Idle : Behaviour
    {
    }

    public sealed class EmptyFrame : Behaviour
    {
        protected override void OnFrame()
        {
        }
    }
}
