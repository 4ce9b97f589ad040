using System.Diagnostics;
using System.Globalization;
using Orvane.Engine.Raylib;

namespace Orvane.Bench.Engine;

/// <summary>
/// Idle frames paced at 60 per second with no work: the CPU time the process spends per frame
/// and how far the frame intervals stray from 1/60 s. Arguments: pacer [--frames N].
/// </summary>
internal static class PacerRun
{
    public static int Run(IReadOnlyList<string> args)
    {
        var frames = args.Count > 2 && args[1] == "--frames" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        var pacer = new FramePacer { TargetFrameRate = 60 };
        pacer.NextFrame();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var deltas = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            deltas[i] = pacer.NextFrame();
        }
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        Array.Sort(deltas);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pacer\t{frames} frames\tCPU {cpuMs / frames:F3} ms per frame\tinterval median {deltas[frames / 2] * 1000:F3} ms, 99th percentile {deltas[(int)(frames * 0.99)] * 1000:F3} ms"));
        return 0;
    }
}
