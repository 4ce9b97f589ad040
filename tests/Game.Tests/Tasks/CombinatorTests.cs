/*
 * Checks WaitForAll and WaitForAny by counting the frames a combined routine needs. Value and
 * Plain are building blocks that wait a given number of frames, and FramesUntilDone runs a body on
 * a RoutineFixture and steps it to its end. Calling an async CTask method does not run its body
 * yet; the combinator starts it, which the lists of started values make visible.
 */
using Orlux.Tasks;

namespace Orvane.Game.Tests.Tasks;

public class CombinatorTests
{
    /// <summary>
    /// Notes its value when the body starts, not when the method is called. With frames 0 it
    /// finishes synchronously, without waiting.
    /// </summary>
    private static async CTask<int> Value(int value, int frames, List<int>? started = null)
    {
        started?.Add(value);
        for (var i = 0; i < frames; i++)
        {
            await RoutineBase.WaitForNextFrame();
        }
        return value;
    }

    private static async CTask Plain(int frames, List<int>? started = null, int tag = 0)
    {
        started?.Add(tag);
        for (var i = 0; i < frames; i++)
        {
            await RoutineBase.WaitForNextFrame();
        }
    }

    // Runs body as a root and reports the frame (0 = inside Run) in which it finished.
    private static int FramesUntilDone(RoutineFixture f, CTask body, int limit = 10)
    {
        var handle = f.Run(body);
        var frame = 0;
        // The limit keeps a stuck routine from looping forever; the assert below then reports it.
        while (!handle.IsDead && frame < limit)
        {
            f.Frame();
            frame++;
        }
        Assert.True(handle.IsDead, "routine did not finish");
        return frame;
    }

    /// <summary>
    /// Results follow the argument order, not the finishing order: with waits 2, 0, 1 the second
    /// task ends first, yet the list is 1, 2, 3. The finishing frame is the longest wait, here 2,
    /// and an empty list finishes inside Run.
    /// </summary>
    public static TheoryData<int[], int[], int> AllCases => new()
    {
        // frames each value takes, expected results, frames until the combined task finishes
        { Array.Empty<int>(), Array.Empty<int>(), 0 },
        { new[] { 0, 0, 0 }, new[] { 1, 2, 3 }, 0 },
        { new[] { 2, 0, 1 }, new[] { 1, 2, 3 }, 2 },
        { new[] { 3, 1, 2 }, new[] { 1, 2, 3 }, 3 },
    };

    [Theory]
    [MemberData(nameof(AllCases))]
    public void WaitForAll_lists_results_in_the_given_order_once_every_task_has_finished(int[] frames, int[] expected, int doneFrame)
    {
        using var f = new RoutineFixture();
        int[]? results = null;

        async CTask Body()
        {
            var tasks = new CTask<int>[frames.Length];
            for (var i = 0; i < frames.Length; i++)
            {
                tasks[i] = Value(i + 1, frames[i]);
            }
            results = await RoutineBase.WaitForAll(tasks);
        }

        Assert.Equal(doneFrame, FramesUntilDone(f, Body()));
        Assert.Equal(expected, results);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 3, 2 }, 3)]
    public void WaitForAll_plain_finishes_with_the_slowest(int[] frames, int doneFrame)
    {
        using var f = new RoutineFixture();

        async CTask Body()
        {
            var tasks = new List<RoutineBase>();
            foreach (var n in frames)
            {
                tasks.Add(Plain(n));
            }
            await RoutineBase.WaitForAll(tasks);
        }

        Assert.Equal(doneFrame, FramesUntilDone(f, Body()));
    }

    /// <summary>
    /// With waits 2, 0, 1 the second task finishes as it is started, so the third is not started
    /// and the result is 2 in frame 0. With 2, 4, 2 the first and third are due in the same frame
    /// and the earlier one wins. An empty list gives the default value 0.
    /// </summary>
    public static TheoryData<int[], int[], int, int> AnyCases => new()
    {
        // frames each value takes, values started, expected result, frames until done
        { Array.Empty<int>(), Array.Empty<int>(), 0, 0 },
        { new[] { 2, 0, 1 }, new[] { 1, 2 }, 2, 0 },
        { new[] { 3, 1, 2 }, new[] { 1, 2, 3 }, 2, 1 },
        { new[] { 2, 4, 2 }, new[] { 1, 2, 3 }, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(AnyCases))]
    public void WaitForAny_takes_the_first_finished_and_stops_starting_after_a_synchronous_finish(
        int[] frames, int[] started, int expected, int doneFrame)
    {
        using var f = new RoutineFixture();
        var startedValues = new List<int>();
        // Starts at -1 so that the 0 expected for an empty list can only come from WaitForAny.
        var result = -1;
        var tasks = new CTask<int>[frames.Length];

        async CTask Body()
        {
            for (var i = 0; i < frames.Length; i++)
            {
                tasks[i] = Value(i + 1, frames[i], startedValues);
            }
            result = await RoutineBase.WaitForAny(tasks);
        }

        Assert.Equal(doneFrame, FramesUntilDone(f, Body()));
        Assert.Equal(started, startedValues);
        Assert.Equal(expected, result);
        // Holds for the losers and also for tasks that were not started at all.
        Assert.All(tasks, t => Assert.True(t.IsDead));
    }

    /// <summary>
    /// The second racer would add its tag in frame 3. Five more frames after the win go well past
    /// that, so a list holding only 1 shows that the loser and the Plain it awaits were both
    /// stopped.
    /// </summary>
    [Fact]
    public void WaitForAny_stops_the_losers_with_their_subtrees()
    {
        using var f = new RoutineFixture();
        var finished = new List<int>();

        async CTask Racer(int frames, int tag)
        {
            await Plain(frames);
            finished.Add(tag);
        }

        async CTask Body()
        {
            await RoutineBase.WaitForAny(Racer(1, 1), Racer(3, 2));
        }

        Assert.Equal(1, FramesUntilDone(f, Body()));
        f.Frames(5);
        Assert.Equal(new[] { 1 }, finished);
    }

    /// <summary>
    /// Stopping a routine does not count as finishing it, so WaitForAll keeps waiting. Run executes
    /// Body up to its first wait, so slow is assigned before Stop is called. Eight frames exceed
    /// the five that slow would have needed.
    /// </summary>
    [Fact]
    public void Routine_in_WaitForAll_stopped_without_finishing_keeps_the_combined_task_waiting()
    {
        using var f = new RoutineFixture();
        var slow = default(CTask);
        var done = false;

        async CTask Body()
        {
            slow = Plain(5);
            await RoutineBase.WaitForAll(Plain(1), slow);
            done = true;
        }

        var handle = f.Run(Body());
        slow!.Stop();
        f.Frames(8);
        Assert.False(done);
        Assert.False(handle.IsDead);
    }
}
