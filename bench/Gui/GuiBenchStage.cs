/*
 * Starts a windowless engine in a fresh temporary directory, with a counting renderer between the
 * Gui and the null backend. The nested backend hands out that renderer, while window, audio and
 * input come from the null backend directly. Frames drives the engine, and Dispose must be called
 * to shut it down and remove the directory.
 */
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui;

namespace Orvane.Bench.Gui;

/// <summary>A headless engine with a Gui root whose renderer counts draw calls and texture switches.</summary>
internal sealed class GuiBenchStage : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvane-bench", Guid.NewGuid().ToString("N"));

    public GuiBenchStage(int width = 1080, int height = 1920)
    {
        Directory.CreateDirectory(_dir);
        var inner = new NullBackend(width, height);
        Counter = new CountingRenderer(inner);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = _dir,
            PersistentDataDirectory = _dir,
            Backend = new CountingBackend(inner, Counter),
            WriteLogFile = false,
        });
        Root = GuiRoot.Attach(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public GuiRoot Root { get; }

    public CountingRenderer Counter { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Resetting before each frame leaves the last frame's figures: after Frames(3),
            // Counter describes the third alone.
            Counter.Reset();
            Runtime.RunFrame(1f / 60f);
        }
    }

    public void Dispose()
    {
        // The root is detached while the engine still runs, and the directory goes last because
        // the engine was given it for assets and data.
        Root.Detach();
        Runtime.Shutdown();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class CountingBackend(NullBackend inner, IRenderer renderer) : IPlatformBackend
    {
        public IWindow Window => inner;
        public IRenderer Renderer => renderer;
        public IAudioDevice Audio => inner;
        public IInputSource Input => inner;
    }
}
