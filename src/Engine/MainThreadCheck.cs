using System.Collections.Concurrent;

namespace Orvane.Engine;

/// <summary>
/// A cheap guard for members that must only run on the engine's main thread (tree changes,
/// properties that redraw, the settings store). Called from another thread it logs one error per
/// member naming the member and the thread, and lets the call go on: the fault shows in the log
/// instead of as a rare corruption.
/// </summary>
public static class MainThreadCheck
{
    private static readonly ConcurrentDictionary<string, bool> s_reported = new(StringComparer.Ordinal);

    /// <summary>Logs once for <paramref name="member"/> when called off the main thread.</summary>
    public static void Verify(string member)
    {
        if (EngineRuntime.IsMainThread)
        {
            return;
        }
        Report(member);
    }

    private static void Report(string member)
    {
        if (!s_reported.TryAdd(member, true))
        {
            return;
        }
        var thread = Thread.CurrentThread;
        var name = string.IsNullOrEmpty(thread.Name) ? (thread.IsThreadPoolThread ? "thread pool" : "unnamed") : thread.Name;
        EngineLog.Error($"{member} was called on thread {Environment.CurrentManagedThreadId} ({name}), not on the main thread {EngineRuntime.MainThreadId}; it must only run on the main thread.");
    }

    /// <summary>Forgets which members were reported, so a new run reports again.</summary>
    internal static void Reset() => s_reported.Clear();
}
