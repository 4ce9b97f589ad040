using System.Diagnostics;
using Orlux;

namespace Orvane.Bench.Update;

/// <summary>
/// One whole update from a server into an empty data directory, for bench/update/compare.sh:
/// prints the wall time and the process's peak working set.
/// </summary>
internal static class UpdateOnce
{
    public static int Run(string versionRecordUrl, string dataDirectory, int parallelism, bool writeThrough, bool warm)
    {
        if (warm)
        {
            // The same update once into another directory, so the measured one runs on warm code and connections.
            using var warmUp = new ResourceUpdater(new InstalledRelease(dataDirectory + "-warm", "bench"), new Uri(versionRecordUrl), new AcceptAll()) { Platform = "Desktop", AppVersion = "0.1.0" };
            warmUp.RunAsync().GetAwaiter().GetResult();
        }
        var release = new InstalledRelease(dataDirectory, "bench");
        var clock = Stopwatch.StartNew();
        using var updater = new ResourceUpdater(release, new Uri(versionRecordUrl), new AcceptAll()) { Platform = "Desktop", AppVersion = "0.1.0", Parallelism = parallelism, WriteThrough = writeThrough };
        var outcome = updater.RunAsync().GetAwaiter().GetResult();
        clock.Stop();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"outcome {outcome}, {clock.Elapsed.TotalMilliseconds:0} ms, parallel {parallelism}, write-through {(writeThrough ? "on" : "off")}, {(warm ? "warm" : "cold")}, peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB");
        return outcome == UpdateOutcome.Updated ? 0 : 1;
    }
}
