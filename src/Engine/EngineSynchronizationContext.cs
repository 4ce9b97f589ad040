namespace Orvane.Engine;

/// <summary>
/// A synchronization context that continues awaited work on the engine's main thread (in the
/// <see cref="FramePhase.AssetCompletions"/> phase). <see cref="EngineRuntime.Start"/> installs one
/// on the main thread. Work posted after the runtime it belongs to has shut down runs on the thread
/// pool instead, so it neither waits forever nor runs inside a later runtime; its errors are written
/// to the standard error stream rather than ending the process.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly EngineRuntime? _runtime;

    /// <summary>A context for whichever runtime is running when work is posted.</summary>
    public EngineSynchronizationContext()
    {
    }

    internal EngineSynchronizationContext(EngineRuntime runtime) => _runtime = runtime;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_runtime is not null && !ReferenceEquals(EngineRuntime.Current, _runtime))
        {
            // Left-over work of a finished run (an async void's error, say) must not end the process.
            ThreadPool.QueueUserWorkItem(static s =>
            {
                try
                {
                    s.d(s.state);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"Work posted after the engine shut down failed: {e.GetType().Name}: {e.Message}");
                }
            }, (d, state), preferLocal: false);
            return;
        }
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
