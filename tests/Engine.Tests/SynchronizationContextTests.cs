/*
 * Checks the SynchronizationContext that a runtime installs on the thread that starts it. While
 * the runtime lives, posted work waits for a frame and runs on that thread; after shutdown the
 * earlier context is back, and the old engine context hands its work to the thread pool.
 */
namespace Orvane.Engine.Tests;

public sealed class SynchronizationContextTests
{
    private sealed class Marker : SynchronizationContext;

    [Fact]
    public void StartInstallsTheEngineContextAndShutdownPutsBackThePreviousOne()
    {
        var previous = new Marker();
        SynchronizationContext.SetSynchronizationContext(previous);
        try
        {
            using (var engine = new TestEngine())
            {
                Assert.IsType<EngineSynchronizationContext>(SynchronizationContext.Current);
                int? ranOn = null;
                SynchronizationContext.Current!.Post(_ => ranOn = Environment.CurrentManagedThreadId, null);
                Assert.Null(ranOn); // only in the frame
                engine.Frames(1);
                Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
            }
            Assert.Same(previous, SynchronizationContext.Current);
        }
        finally
        {
            // The context belongs to the thread, which the test runner may use again, so the
            // marker is removed even when an assertion fails.
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    [Fact]
    public void WorkPostedAfterItsRuntimeEndedRunsOnTheThreadPoolNotInTheNextRuntime()
    {
        SynchronizationContext context;
        using (new TestEngine())
        {
            context = SynchronizationContext.Current!;
        }
        // Started before the post, so work sent to the wrong runtime would show up in this one's
        // queue.
        using var next = new TestEngine();
        using var ran = new ManualResetEventSlim();
        var pooled = false;
        context.Post(_ =>
        {
            pooled = Thread.CurrentThread.IsThreadPoolThread;
            ran.Set();
        }, null);

        Assert.True(ran.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(pooled);
        Assert.Equal(0, next.Runtime.MainThreadQueue.Count);
    }
}
