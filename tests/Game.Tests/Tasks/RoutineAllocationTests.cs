/*
 * Runs a thousand endless routines and checks that stepping them allocates no managed memory on
 * the calling thread.
 */
using Orlux.Tasks;

namespace Orvane.Game.Tests.Tasks;

public class RoutineAllocationTests
{
    private static async CTask Forever()
    {
        while (true)
        {
            await RoutineBase.WaitForNextFrame();
        }
    }

    [Fact]
    public void Thousand_routines_waiting_for_the_next_frame_allocate_nothing_per_frame()
    {
        using var f = new RoutineFixture();
        for (var i = 0; i < 1000; i++)
        {
            f.Run(Forever());
        }
        // These frames keep start-up allocations out of the measurement.
        f.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(50);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Dead routines would allocate nothing either, so the zero counts only if they still live.
        Assert.All(f.Manager.Roots, r => Assert.False(r!.IsDead));
    }
}
