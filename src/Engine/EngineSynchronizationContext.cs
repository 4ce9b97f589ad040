namespace Orvane.Engine;

/// <summary>
/// A synchronization context that continues awaited work on the engine's main thread (in the
/// <see cref="FramePhase.AssetCompletions"/> phase). Install it on the main thread with
/// <see cref="SynchronizationContext.SetSynchronizationContext"/> when awaits should come back there.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        EngineRuntime.Post(() => d(state));
    }

    /// <summary>Runs at once on the main thread; from another thread, posts and blocks until the main thread ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (EngineRuntime.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        EngineRuntime.Post(() =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
