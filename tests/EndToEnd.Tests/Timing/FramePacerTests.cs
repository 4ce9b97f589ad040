/*
 * Checks the frame pacer against a simulated clock, so that the timings are exact and no test
 * really sleeps. Pacer hands it a clock that reads _clock and a wait that records the request and
 * moves _clock on by the same amount. A test adds to _clock to stand for work done in a frame.
 */
using Orvane.Engine.Raylib;

namespace Orvane.EndToEnd.Tests.Timing;

public sealed class FramePacerTests
{
    private double _clock;
    private readonly List<double> _waits = [];

    private FramePacer Pacer(int rate)
    {
        _clock = 10;
        return new FramePacer(() => _clock, seconds => { _waits.Add(seconds); _clock += seconds; }) { TargetFrameRate = rate };
    }

    [Fact]
    public void WaitsOutTheRestOfEachFrame()
    {
        FramePacer pacer = Pacer(50);

        float first = pacer.NextFrame();
        // At 50 frames a second a frame lasts 0.02 s, so 0.005 s of work leaves a wait of 0.015 s.
        // The third frame does no work and waits the full 0.02 s.
        _clock += 0.005; // work done in the frame
        float second = pacer.NextFrame();
        float third = pacer.NextFrame();

        Assert.Equal(0f, first); // the first frame starts at once
        Assert.Equal(0.02f, second, 1e-5f);
        Assert.Equal(0.02f, third, 1e-5f);
        Assert.Equal([0.015, 0.02], _waits.Select(w => Math.Round(w, 9)));
    }

    [Fact]
    public void AStallIsClampedAndNotCaughtUpWithARushOfFrames()
    {
        FramePacer pacer = Pacer(50);
        pacer.NextFrame();

        _clock += 1.0;
        float stalled = pacer.NextFrame();
        int waitsBefore = _waits.Count;
        float next = pacer.NextFrame();

        // The second that passed is reported as 0.25 s, and the next frame again waits one whole
        // period.
        Assert.Equal(0.25f, stalled, 1e-5f);
        Assert.Equal(waitsBefore + 1, _waits.Count);
        Assert.Equal(0.02f, next, 1e-5f);
    }

    [Fact]
    public void WithoutATargetRateItNeverWaits()
    {
        FramePacer pacer = Pacer(0);

        _clock += 0.003;
        float delta = pacer.NextFrame();
        // The new rate applies from the next frame: 0.001 s of work plus a wait of 0.009 s gives
        // 0.01 s.
        pacer.TargetFrameRate = 100;
        _clock += 0.001;
        float paced = pacer.NextFrame();

        Assert.Equal(0.003f, delta, 1e-5f);
        Assert.Single(_waits);
        Assert.Equal(0.01f, paced, 1e-5f);
    }
}
