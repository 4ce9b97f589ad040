using System.Diagnostics;
using System.Globalization;

namespace Orvane.Desktop;

/// <summary>
/// Per-frame figures of a run for <c>--stats</c>: the time of the frame's work (without the
/// pacer's wait), the draw calls and the managed bytes the main thread allocated. Frames of the
/// warm-up (loading) are left out of the summary.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private readonly List<Sample> _samples;
    private long _start;
    private long _startBytes;

    public FrameStats(int? expectedFrames) => _samples = new List<Sample>(Math.Clamp(expectedFrames ?? 36_000, 16, 1_000_000));

    public int Count => _samples.Count;

    public void BeginFrame()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void EndFrame(int drawCalls)
    {
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _samples.Add(new Sample((float)Stopwatch.GetElapsedTime(_start, end).TotalMilliseconds, drawCalls, bytes));
    }

    /// <summary>One line summing up the frames after the warm-up (all frames when the run was shorter).</summary>
    public string Summary()
    {
        if (_samples.Count == 0)
        {
            return "Frame stats: no frames ran.";
        }
        int skip = _samples.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_samples)[skip..];
        var times = new float[span.Length];
        var calls = new int[span.Length];
        long bytes = 0, maxBytes = 0;
        int framesAllocating = 0;
        for (int i = 0; i < span.Length; i++)
        {
            times[i] = span[i].Milliseconds;
            calls[i] = span[i].DrawCalls;
            bytes += span[i].Bytes;
            maxBytes = Math.Max(maxBytes, span[i].Bytes);
            framesAllocating += span[i].Bytes > 0 ? 1 : 0;
        }
        Array.Sort(times);
        Array.Sort(calls);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame stats over {span.Length} frames{(skip > 0 ? $" (after {skip} warm-up frames)" : "")}: " +
            $"frame time median {Percentile(times, 0.5):F3} ms, 99th percentile {Percentile(times, 0.99):F3} ms, max {times[^1]:F3} ms; " +
            $"draw calls per frame median {calls[calls.Length / 2]}, max {calls[^1]}; " +
            $"managed bytes per frame mean {bytes / (double)span.Length:F1}, max {maxBytes}, {framesAllocating} frames allocating.");
    }

    // Nearest-rank percentile of sorted values.
    private static float Percentile(float[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private readonly record struct Sample(float Milliseconds, int DrawCalls, long Bytes);
}
