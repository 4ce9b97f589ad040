/*
 * Checks that a resumer and the routine awaiting it can meet in either order. The awaiting tests
 * start a local async body through RoutineFixture and call Resume directly, so its effect is
 * visible as soon as the call returns, without stepping a frame.
 */
using Orlux.Tasks;
using Orlux.Tasks.Internal;

namespace Orvane.Game.Tests.Tasks;

public class ResumerTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Early_resumes_are_remembered_once(int resumesBeforeAwait, bool firstAwaitImmediate)
    {
        using var f = new RoutineFixture();
        var resumer = RoutineBase.GetResumer();
        var passed = 0;

        async CTask Body()
        {
            await resumer;
            passed++;
            await resumer;
            passed++;
        }

        // Early resumes collapse into one: after two of them the first await passes at once, but
        // the second still suspends, so passed is 1 and not 2.
        for (var i = 0; i < resumesBeforeAwait; i++)
        {
            resumer.Resume();
        }
        f.Run(Body());
        Assert.Equal(firstAwaitImmediate ? 1 : 0, passed);

        // Wakes the body inside this call. With no early resume it passes the first await and
        // leaves the second pending.
        resumer.Resume();
        Assert.Equal(firstAwaitImmediate ? 2 : 1, passed);
        RoutineBase.ReleaseResumer(resumer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Typed_resumer_delivers_its_result_early_or_late(bool early)
    {
        using var f = new RoutineFixture();
        var resumer = RoutineBase.GetResumer<string>();
        string? result = null;

        async CTask Body()
        {
            result = await RoutineBase.WaitForResumer(resumer);
        }

        if (early)
        {
            resumer.Resume("early");
        }
        f.Run(Body());
        if (!early)
        {
            Assert.Null(result);
            resumer.Resume("late");
        }
        Assert.Equal(early ? "early" : "late", result);
        RoutineBase.ReleaseResumer(resumer);
    }

    [Fact]
    public void Resume_after_the_waiting_task_died_is_ignored()
    {
        using var f = new RoutineFixture();
        var resumer = (Resumer)RoutineBase.GetResumer();
        var passed = false;

        async CTask Body()
        {
            await resumer;
            passed = true;
        }

        var handle = f.Run(Body());
        handle.Stop();
        // Steps a frame after the stop, so the resume arrives once the manager has dealt with the
        // dead routine.
        f.Frame();
        resumer.Resume();
        Assert.False(passed);
        // The late resume is dropped, not stored as an early one for the next await.
        Assert.False(resumer.WasResumed);
        RoutineBase.ReleaseResumer(resumer);
    }

    [Fact]
    public void Only_plain_resumers_can_be_awaited()
    {
        Assert.Throws<ArgumentException>(() => new OtherResumer().GetAwaiter());
    }

    private sealed class OtherResumer : IResumer
    {
        public void Resume()
        {
        }

        public void Reset()
        {
        }
    }
}
