using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Waits until a point of the monotonic clock without spinning. On Linux it sleeps on the
/// kernel's high-resolution timer until the absolute deadline (waking within tens of
/// microseconds); elsewhere it sleeps whole milliseconds and spins only the last one.
/// </summary>
internal static partial class PreciseSleep
{
    private const int ClockMonotonic = 1, TimerAbsolute = 1, Interrupted = 4;

    // Stopwatch reads CLOCK_MONOTONIC in nanoseconds on Linux, so its timestamps are the deadline.
    private static readonly bool s_absoluteTimer = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>Returns once <see cref="Stopwatch.GetTimestamp"/> has reached <paramref name="deadline"/>.</summary>
    public static void Until(long deadline)
    {
        if (s_absoluteTimer)
        {
            var at = new TimeSpec { Seconds = deadline / 1_000_000_000, Nanoseconds = deadline % 1_000_000_000 };
            while (Stopwatch.GetTimestamp() < deadline)
            {
                int error = ClockNanosleep(ClockMonotonic, TimerAbsolute, in at, IntPtr.Zero);
                if (error != 0 && error != Interrupted)
                    break; // not expected; fall through to the portable wait
            }
        }
        while (true)
        {
            double left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline).TotalSeconds;
            if (left <= 0)
                return;
            if (left > 0.0015)
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor((left - 0.001) * 1000)));
            else
                Thread.SpinWait(64);
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
