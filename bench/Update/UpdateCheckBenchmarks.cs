/*
 * Measures an update check that finds nothing to do, against one bare GET of the version record.
 * Setup publishes generated files, serves them from this process and runs one real update, which
 * leaves the installed release level with the server. Each measured check then builds a new
 * updater over that same release, so the benchmark depends on the first update having succeeded.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Orlux;
using Orvane.Tools.Publish;
using Orvane.Tools.UpdateServer;

namespace Orvane.Bench.Update;

/// <summary>
/// The update check of a client whose release is already the server's: version record, manifest
/// of 500 files, compare with the manifest in force and the kept files. Baseline: a single GET of
/// the version record on a warm connection, the least any check must do.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class UpdateCheckBenchmarks
{
    private string _root = "";
    private UpdateServerHost? _server;
    private InstalledRelease? _release;
    private HttpClient? _http;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvane-bench-update-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(content);
        // The fixed seed gives the 500 files of 1 KiB the same bytes in each run.
        var random = new Random(1);
        for (var i = 0; i < 500; i++)
        {
            var bytes = new byte[1024];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(content, $"f{i:000}.bin"), bytes);
        }
        ReleasePublisher.Publish(new PublishOptions { ContentDirectory = content, OutputDirectory = Path.Combine(_root, "server") });
        _server = UpdateServerHost.StartAsync(Path.Combine(_root, "server"), 0, log: TextWriter.Null).GetAwaiter().GetResult();
        _release = new InstalledRelease(Path.Combine(_root, "data"), "bench");
        using var first = Updater();
        // Without a completed update here, the measured checks would have files to fetch and would
        // not end as UpToDate.
        if (first.RunAsync().GetAwaiter().GetResult() != UpdateOutcome.Updated)
        {
            throw new InvalidOperationException("The first update failed.");
        }
        _http = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes before the server it talks to, and the directory last, because the
        // server's content lies inside it.
        _http?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Task<string> VersionRecordOnly() => _http!.GetStringAsync(_server!.VersionRecordUrl);

    [Benchmark]
    public async Task<UpdateOutcome> NoChangeCheck()
    {
        // Building and disposing the updater is part of the measured time.
        using var updater = Updater();
        var outcome = await updater.RunAsync();
        // Any other outcome throws, so a check that took another path cannot pass as a timing of
        // this one.
        return outcome == UpdateOutcome.UpToDate ? outcome : throw new InvalidOperationException($"Expected no change, got {outcome}.");
    }

    private ResourceUpdater Updater() => new(_release!, _server!.VersionRecordUrl, new AcceptAll()) { Platform = "Desktop", AppVersion = "0.1.0" };

    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }
}
