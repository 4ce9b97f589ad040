namespace Orvane.Engine.Backends;

/// <summary>
/// The platform the engine runs on: window, renderer, audio device and input source.
/// The engine polls it once per frame; it never calls it from another thread.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>The window (or a stand-in with a fixed size for headless runs).</summary>
    IWindow Window { get; }

    /// <summary>The renderer that draws the frame.</summary>
    IRenderer Renderer { get; }

    /// <summary>The audio device; may report <see cref="IAudioDevice.IsAvailable"/> false and play nothing.</summary>
    IAudioDevice Audio { get; }

    /// <summary>The source of keyboard and pointer state.</summary>
    IInputSource Input { get; }
}
