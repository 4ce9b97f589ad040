using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Orvane.Engine;
using Orvane.Testing;
using Pellam;

namespace Orvane.Bench.Services;

/// <summary>
/// 100 concurrent <see cref="HttpManager.Get"/> requests against a local server while frames run.
/// The benchmarks time whole frames (the engine's queue drain included): an idle frame as the
/// baseline, a frame while the 100 requests are in flight, and the frame that completes all 100.
/// The scenario run also records the largest frame work time, measured with a stopwatch around
/// each frame step only (not the wall time between frames), and checks that every request completed.
/// The baseline for the completing frame is what one writes without the HTTP manager: the same 100
/// requests as plain <see cref="HttpClient"/> tasks whose continuations put the answer on a plain
/// concurrent queue, drained into result records by the frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class HttpFrameBenchmarks
{
    private const int Concurrent = 100;
    private LoopbackHttpServer _server = null!;
    private readonly HttpManager _http = new();
    private TaskCompletionSource _release = NewRelease(true);
    private Task<ResponseResult>[] _pending = [];

    [GlobalSetup]
    public void Setup()
    {
        BenchEngine.Start();
        _server = new LoopbackHttpServer(request => CannedResponse.Text(200, "OK", "{\"ok\":true,\"payload\":\"0123456789abcdef\"}")
            with { After = request.Path == "/held" ? _release.Task : null });
        RunScenario();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _release.TrySetResult();
        _server.Dispose();
        BenchEngine.Stop();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => BenchEngine.Frame();

    // Measured like the two rows below (one frame per iteration), so it is their like-for-like baseline.
    [IterationSetup(Target = nameof(IdleFrameSingle))]
    public void NothingToSend()
    {
    }

    [Benchmark]
    public void IdleFrameSingle() => BenchEngine.Frame();

    [IterationSetup(Target = nameof(FrameWithRequestsInFlight))]
    public void SendHeld()
    {
        _release = NewRelease(false);
        _pending = SendAll("/held");
        SpinWait.SpinUntil(() => _server.Received.Count >= Concurrent, TimeSpan.FromSeconds(10));
    }

    [IterationCleanup(Target = nameof(FrameWithRequestsInFlight))]
    public void ReleaseHeld()
    {
        _release.TrySetResult();
        PumpUntilDone(_pending);
        _server.Received.Clear();
    }

    [Benchmark]
    public void FrameWithRequestsInFlight() => BenchEngine.Frame();

    [IterationSetup(Target = nameof(FrameCompletingAll))]
    public void SendAndWaitForAnswers()
    {
        _release.TrySetResult();
        _pending = SendAll("/fast");
        SpinWait.SpinUntil(() => _server.Received.Count >= Concurrent, TimeSpan.FromSeconds(10));
        // Let the answers reach the main-thread queue without running a frame.
        Thread.Sleep(200);
        _server.Received.Clear();
    }

    [IterationCleanup(Target = nameof(FrameCompletingAll))]
    public void CheckCompleted()
    {
        PumpUntilDone(_pending);
        if (!_pending.All(t => t.IsCompletedSuccessfully && t.Result.ok))
            throw new InvalidOperationException("Not every request of the iteration completed ok.");
    }

    [Benchmark]
    public void FrameCompletingAll() => BenchEngine.Frame();

    private readonly HttpClient _plainClient = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(int Status, string Body)> _plainQueue = new();
    private readonly List<ResponseResult> _plainResults = new(Concurrent);

    [IterationSetup(Target = nameof(PlainQueueFrameCompletingAll))]
    public void SendPlainAndWaitForAnswers()
    {
        _plainResults.Clear();
        var uri = new Uri(_server.Url("/fast"));
        for (int i = 0; i < Concurrent; i++)
        {
            _ = _plainClient.GetAsync(uri).ContinueWith(async t =>
            {
                using HttpResponseMessage response = await t;
                _plainQueue.Enqueue(((int)response.StatusCode, await response.Content.ReadAsStringAsync()));
            }, TaskScheduler.Default).Unwrap();
        }
        SpinWait.SpinUntil(() => _plainQueue.Count >= Concurrent, TimeSpan.FromSeconds(10));
        _server.Received.Clear();
    }

    [IterationCleanup(Target = nameof(PlainQueueFrameCompletingAll))]
    public void CheckPlainCompleted()
    {
        if (_plainResults.Count != Concurrent || !_plainResults.All(r => r.ok))
            throw new InvalidOperationException($"Only {_plainResults.Count(r => r.ok)} of {Concurrent} plain requests completed ok.");
    }

    [Benchmark]
    public void PlainQueueFrameCompletingAll()
    {
        BenchEngine.Frame();
        while (_plainQueue.TryDequeue(out var answer))
            _plainResults.Add(new ResponseResult { ok = answer.Status is >= 200 and <= 299, statusCode = answer.Status, data = System.Text.Encoding.UTF8.GetBytes(answer.Body) });
    }

    private static TaskCompletionSource NewRelease(bool released)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (released)
            release.SetResult();
        return release;
    }

    private Task<ResponseResult>[] SendAll(string path)
    {
        var pending = new Task<ResponseResult>[Concurrent];
        for (int i = 0; i < Concurrent; i++)
            pending[i] = _http.Get(_server.Url(path));
        return pending;
    }

    private static void PumpUntilDone(Task<ResponseResult>[] pending)
    {
        var clock = Stopwatch.StartNew();
        while (!pending.All(t => t.IsCompleted) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            BenchEngine.Frame();
            Thread.Sleep(1);
        }
    }

    // Frames while 100 requests are in flight; only the frame steps are timed. A first untimed
    // round warms the code paths up, as a running game has.
    private void RunScenario()
    {
        _release.TrySetResult();
        PumpUntilDone(SendAll("/fast"));
        Task<ResponseResult>[] pending = SendAll("/fast");
        var frame = new Stopwatch();
        double worst = 0, total = 0;
        int frames = 0, slow = 0;
        var clock = Stopwatch.StartNew();
        while (!pending.All(t => t.IsCompleted) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            frame.Restart();
            BenchEngine.Frame();
            frame.Stop();
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            total += frame.Elapsed.TotalMilliseconds;
            if (frame.Elapsed.TotalMilliseconds >= 1.0)
                slow++;
            frames++;
            Thread.Sleep(1);
        }
        int ok = pending.Count(t => t.IsCompletedSuccessfully && t.Result.ok);
        Console.WriteLine($"// HTTP scenario: {ok}/{Concurrent} completed ok in {frames} frames; " +
                          $"frame work max {worst:F3} ms, mean {total / Math.Max(1, frames):F3} ms, {slow} frames at or above 1 ms");
        if (ok != Concurrent)
            throw new InvalidOperationException($"Only {ok} of {Concurrent} concurrent requests completed ok.");
        _server.Received.Clear();
    }

    // In process: the frame loop and the server share this process's thread pool, as in the game.
    // Single-frame iterations are noisy, so many of them keep the error bars below the means.
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(60).WithToolchain(InProcessEmitToolchain.Instance));
    }
}
