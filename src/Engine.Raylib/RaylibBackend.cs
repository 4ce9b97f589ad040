using Orvane.Engine.Backends;
using Orvane.Engine.Raylib.Text;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// The desktop platform on the native library: window, renderer, audio device and input. Opening
/// it needs a display (or a virtual one); it refuses to open twice in one process. Dispose closes
/// the window and the audio device.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    private static bool s_open;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibWindow _window;
    private readonly RaylibAudioDevice _audio;
    private readonly RaylibInputSource _input;
    private readonly X11RawButtons? _rawButtons;
    private bool _disposed;

    /// <summary>Opens the window and the audio device; throws naming the font or the display when either is unusable.</summary>
    public RaylibBackend(RaylibBackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (s_open)
            throw new InvalidOperationException("The window backend is already open in this process.");
        Raylib_cs.Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);

        FontFile font = File.Exists(options.FontPath)
            ? FontFile.Load(options.FontPath)
            : throw new FileNotFoundException($"Font {options.FontPath} was not found.", options.FontPath);
        var glyphs = new GlyphRasterizer(font, options.FallbackFontPaths);
        glyphs.MissingGlyph += options.Log;

        if (!NativeHeap.KeepFreedMemory() && OperatingSystem.IsLinux())
            options.Log("Window: the C heap's settings could not be changed; frames may pay for memory the driver frees.");
        _renderer = new RaylibRenderer(glyphs, options.FallbackFontPaths, options.Log) { KeepLastFrame = options.KeepLastFrame };
        _window = new RaylibWindow(options.Title, options.Width, options.Height, options.Multisampling, _renderer);
        s_open = true;
        _audio = new RaylibAudioDevice(options.Log, options.Verbose);
        Clipboard.Connect(Raylib_cs.Raylib.GetClipboardText_, Raylib_cs.Raylib.SetClipboardText);
        _rawButtons = X11RawButtons.TryOpen(options.Log);
        _input = new RaylibInputSource(_rawButtons);
    }

    public IWindow Window => _window;

    public IRenderer Renderer => _renderer;

    public IAudioDevice Audio => _audio;

    public IInputSource Input => _input;

    /// <summary>True when presses and releases come one by one from the X server (see <see cref="RaylibInputSource.HasRawButtons"/>).</summary>
    public bool HasRawPointerButtons => _input.HasRawButtons;

    /// <summary>Polls the window's input between frames, so presses shorter than a frame are kept.</summary>
    public void PumpInput() => _input.Pump();

    /// <summary>The renderer with its window-only settings (<see cref="RaylibRenderer.KeepLastFrame"/>).</summary>
    public RaylibRenderer WindowRenderer => _renderer;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Clipboard.Connect(null, null);
        _rawButtons?.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        s_open = false;
    }
}
