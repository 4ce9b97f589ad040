using System.Diagnostics;
using Orvane.Engine;

namespace Orvane.Game.Tests.Services;

/// <summary>A headless engine on a temporary persistent-data directory, stepped by the test.</summary>
internal sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine(Orvane.Engine.Backends.IPlatformBackend? backend = null) =>
        Runtime = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = PersistentDataPath, WriteLogFile = false, Backend = backend });

    public EngineRuntime Runtime { get; }

    public string PersistentDataPath { get; } = Path.Combine(Path.GetTempPath(), "orvane-tests-" + Guid.NewGuid().ToString("N"));

    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>Steps frames until <paramref name="done"/> holds, bounded by ten seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException(what + " did not happen within ten seconds of frames.");
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        if (Directory.Exists(PersistentDataPath))
            Directory.Delete(PersistentDataPath, recursive: true);
    }
}
