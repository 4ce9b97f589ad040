/*
 * Checks in which frame each kind of wait ends. A handle that is dead right after Run shows a wait
 * that never suspended; otherwise the tests step frames, or trigger the completion themselves, and
 * look at when the body continues.
 */
using Orlux.Tasks;
using Orvane.Engine;

namespace Orvane.Game.Tests.Tasks;

public class WaitTests
{
    /// <summary>
    /// Lets a test choose the moment of completion.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private sealed class Flag : CustomYieldInstruction
    {
        public bool Waiting = true;

        public override bool KeepWaiting => Waiting;
    }

    [Theory]
    [InlineData(0f, 0.25f, 0)]
    [InlineData(-1f, 0.25f, 0)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0.5f, 0.5f, 1)]
    public void WaitForSeconds_finishes_in_the_first_frame_whose_time_reaches_the_end(float seconds, float delta, int doneFrame)
    {
        // The clock starts at 10, so a wait of 1 ends at 11. Steps of 0.25 reach that exactly in
        // frame 4; steps of 0.3 give 10.9 after three frames and 11.2 after four. Zero and
        // negative waits end inside Run.
        using var f = new RoutineFixture { Now = 10f };
        var handle = f.Run(RoutineBase.WaitForSeconds(seconds));
        var frame = 0;
        // The limit of 20 turns a wait that never ends into a failed assertion instead of a hang.
        while (!handle.IsDead && frame < 20)
        {
            f.Frame(delta);
            frame++;
        }
        Assert.Equal(doneFrame, frame);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void WaitUntil_tests_at_once_then_once_per_frame(int trueFromCall, int doneFrame)
    {
        using var f = new RoutineFixture();
        var calls = 0;
        // With trueFromCall at 3, the calls see 0, 1, 2 and 3, and the fourth succeeds. The first
        // happens inside Run, so three frames are needed.
        var handle = f.Run(RoutineBase.WaitUntil(() => calls++ >= trueFromCall));
        var frame = 0;
        while (!handle.IsDead && frame < 10)
        {
            f.Frame();
            frame++;
        }
        Assert.Equal(doneFrame, frame);
        Assert.Equal(trueFromCall + 1, calls);
    }

    [Fact]
    public void Continue_with_a_result_continues_in_the_same_step()
    {
        using var f = new RoutineFixture();
        var result = 0;

        async CTask Body()
        {
            result = await RoutineBase.Continue(42);
        }

        Assert.True(f.Run(Body()).IsDead);
        Assert.Equal(42, result);
    }

    [Fact]
    public void WaitForAsyncOperation_finishes_at_once_when_done_and_otherwise_on_completion()
    {
        using var f = new RoutineFixture();
        var early = new TestOperation();
        early.Finish();
        Assert.True(f.Run(RoutineBase.WaitForAsyncOperation(early)).IsDead);

        var late = new TestOperation();
        var after = false;

        async CTask Body()
        {
            await late;
            after = true;
        }

        var handle = f.Run(Body());
        f.Frames(2);
        Assert.False(after);
        // Completion resumes the body within this call, with no frame in between.
        late.Finish();
        Assert.True(after);
        Assert.True(handle.IsDead);
    }

    [Fact]
    public void WaitForWaitObject_finishes_at_the_first_test_that_stops_waiting()
    {
        using var f = new RoutineFixture();
        var flag = new Flag();
        var done = false;

        async CTask Body()
        {
            await flag;
            done = true;
        }

        f.Run(Body());
        f.Frames(2);
        Assert.False(done);
        // Changing the flag wakes nothing by itself; the next frame reads KeepWaiting again.
        flag.Waiting = false;
        f.Frame();
        Assert.True(done);
    }
}
