using System.Diagnostics;
using System.Globalization;

namespace Orvane.Bench.Rendering;

/// <summary>
/// One timed run of the moving-sprite scene (or of outlined ellipses), for the side-by-side runner: warms up, then times
/// frames with no frame cap and prints one line: name, sprites, multisampling, frames per second,
/// milliseconds per frame, managed bytes allocated per frame, draw calls per frame, processor
/// milliseconds per frame over all the process's threads (the software rasteriser's included),
/// then where the main thread's frame went: milliseconds per frame in the draw calls (the driver's
/// triangle set-up) and in presenting (rasterising and showing), the rest being our own frame work.
/// Arguments: sprites|ellipses --count N [--frames F] [--msaa 0|4] [--width W] [--height H] [--headless]
/// [--screenshot PATH] (one more frame after the timed ones, written as a PNG, to compare pictures of two builds).
/// </summary>
internal static class SpriteRun
{
    public static int Run(IReadOnlyList<string> args)
    {
        int count = 1000, frames = 600, msaa = 0, width = 800, height = 600;
        var headless = args.Contains("--headless");
        string? screenshot = null;
        for (var i = 1; i + 1 < args.Count; i += 2)
        {
            if (args[i] == "--headless")
            {
                i--;
                continue;
            }
            if (args[i] == "--screenshot")
            {
                screenshot = args[i + 1];
                continue;
            }
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--count": count = value; break;
                case "--frames": frames = value; break;
                case "--msaa": msaa = value; break;
                case "--width": width = value; break;
                case "--height": height = value; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        using var scene = new WindowScene(width, height, msaa, headless);
        if (args[0] == "ellipses")
        {
            scene.AddEllipses(count);
        }
        else
        {
            scene.AddSprites(count);
        }
        for (var i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60f);
        }
        // Reading the processor time allocates, so it comes outside the byte count.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        double submit = 0, present = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            scene.Frame(1f / 60f);
            submit += scene.SubmitMilliseconds;
            present += scene.PresentMilliseconds;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        if (screenshot is not null && scene.Window is { } window)
        {
            window.WindowRenderer.KeepLastFrame = true;
            scene.Frame(1f / 60f);
            window.WindowRenderer.Screenshot(screenshot);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ours-{args[0]}\t{count}\t{msaa}\t{frames / seconds:F1}\t{seconds * 1000 / frames:F3}\t{bytes / (double)frames:F1}\t{scene.DrawCalls}\t{cpuMs:F2}\t{submit / frames:F3}\t{present / frames:F3}"));
        return 0;
    }
}
