using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Backends;

/// <summary>
/// Headless backend for tests and servers: a window of a fixed size that never closes, a renderer
/// that counts what it is asked to draw, a silent audio device whose voices still run for the
/// sound's length, and no input of its own (feed <see cref="Input.Feed"/> instead).
/// Render targets keep CPU pixels of what can be drawn without a GPU: the clear colour and
/// filled rectangles (alpha-blended, clipped by the scissors pushed inside the target); they
/// read back like the window renderer's. Textures, triangles and text are counted, not painted.
/// </summary>
public sealed class NullBackend : IPlatformBackend, IWindow, IRenderer, IAudioDevice, IInputSource, IRenderTargetReader, ITextBatchRenderer
{
    private readonly Dictionary<int, NullVoice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private int _scissorDepth;
    private bool _inTarget;
    private bool _inFrame;
    private ITexture? _target;
    private readonly Stack<RectF> _targetClips = new();

    public NullBackend(int width = 540, int height = 960)
    {
        SetSize(width, height);
    }

    public IWindow Window => this;
    public IRenderer Renderer => this;
    public IAudioDevice Audio => this;
    public IInputSource Input => this;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Set by tests to simulate the user closing the window.</summary>
    public bool ShouldClose { get; set; }

    /// <summary>Set by tests to simulate focus changes; the engine reports a change through OnFocus.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Set by tests to simulate minimising; the engine reports it through OnPause.</summary>
    public bool IsMinimized { get; set; }

    public string Title { get; set; } = "Orvane";

    /// <summary>Frames presented so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Draw calls (rectangles, textures, triangle lists, texts) in the last presented frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    private int _drawCalls;

    public void PollEvents()
    {
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public void BeginFrame(Color clear)
    {
        _inFrame = true;
        _drawCalls = 0;
        _scissorDepth = 0;
    }

    public void DrawRect(RectF rect, Color color)
    {
        _drawCalls++;
        if (_target?.BackendData is byte[] pixels)
        {
            FillRect(pixels, _target.Width, _target.Height, _targetClips.TryPeek(out var clip) ? rect.Intersect(clip) : rect, color);
        }
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _drawCalls++;
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices, float dissolve = 0f)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {vertices.Length} vertices.");
            }
        }

        _drawCalls++;
    }

    public IFont LoadFont(byte[] fontData, int baseSize)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        return new NullFont(baseSize);
    }

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        _drawCalls++;
    }

    /// <summary>Counts one draw call for all the texts, as a renderer drawing them from one atlas would.</summary>
    public void DrawTexts(ReadOnlySpan<TextDraw> texts)
    {
        foreach (var text in texts)
        {
            ArgumentNullException.ThrowIfNull(text.Text);
        }
        if (texts.Length > 0)
        {
            _drawCalls++;
        }
    }

    /// <summary>Half the size per narrow character, the full size per wide (CJK) character, one size per line.</summary>
    public Vector2 MeasureText(IFont? font, string text, float size) => EstimateTextSize(text, size);

    /// <summary>
    /// The size of <paramref name="text"/> without a font: half <paramref name="size"/> per narrow
    /// character, the full size per wide (CJK) character, one size per line.
    /// </summary>
    public static Vector2 EstimateTextSize(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += c >= 0x2E80 ? size : size * 0.5f;
        }

        return new Vector2(MathF.Max(widest, line), lines * size);
    }

    public void PushScissor(RectF rect)
    {
        _scissorDepth++;
        if (_target is not null)
        {
            _targetClips.Push(_targetClips.TryPeek(out var outer) ? rect.Intersect(outer) : rect);
        }
    }

    public void PopScissor()
    {
        if (_scissorDepth == 0)
        {
            throw new InvalidOperationException("PopScissor without a matching PushScissor.");
        }

        _scissorDepth--;
        if (_target is not null)
        {
            _targetClips.TryPop(out _);
        }
    }

    public void BeginRenderTarget(ITexture target, Color clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsRenderTarget)
        {
            throw new ArgumentException("The texture is not a render target.", nameof(target));
        }

        var size = target.Width * target.Height * 4;
        if (target.BackendData is not byte[] pixels || pixels.Length != size)
        {
            pixels = new byte[size];
            target.BackendData = pixels;
        }

        byte[] fill = [clear.R8, clear.G8, clear.B8, clear.A8];
        for (var i = 0; i < size; i += 4)
        {
            fill.CopyTo(pixels, i);
        }

        _targetClips.Clear();
        _target = target;
        _inTarget = true;
    }

    public void EndRenderTarget()
    {
        if (!_inTarget)
        {
            throw new InvalidOperationException("EndRenderTarget without a matching BeginRenderTarget.");
        }

        _inTarget = false;
        _target = null;
        _targetClips.Clear();
    }

    /// <summary>Copies what the target holds (transparent black where nothing was drawn yet).</summary>
    public void ReadPixels(ITexture renderTarget, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(renderTarget);
        if (!renderTarget.IsRenderTarget)
        {
            throw new ArgumentException("The texture is not a render target.", nameof(renderTarget));
        }

        var size = renderTarget.Width * renderTarget.Height * 4;
        if (destination.Length != size)
        {
            throw new ArgumentException($"The buffer holds {destination.Length} bytes; {size} are needed for {renderTarget.Width}x{renderTarget.Height}.", nameof(destination));
        }

        if (renderTarget.BackendData is byte[] pixels && pixels.Length == size)
        {
            pixels.CopyTo(destination);
        }
        else
        {
            destination.Clear();
        }
    }

    public void ReleaseTexture(ITexture texture) => texture.BackendData = null;

    public void EndFrame()
    {
        if (_inFrame)
        {
            FramesPresented++;
            DrawCallsLastFrame = _drawCalls;
        }

        _inFrame = false;
    }

    public void Screenshot(string path) =>
        throw new NotSupportedException($"The null backend draws nothing, so no screenshot can be written to '{path}'.");

    public bool IsAvailable => false;

    public int Play(IAudioData sound, float volume, bool loop, float startSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var length = sound.SampleRate > 0 && sound.Channels > 0 ? sound.Samples.Length / (float)(sound.SampleRate * sound.Channels) : 0f;
        var id = ++_nextVoice;
        _voices[id] = new NullVoice(sound, length, loop, MathF.Max(0f, startSeconds));
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float deltaSeconds)
    {
        if (_voices.Count == 0)
        {
            return;
        }

        _finished.Clear();
        foreach (var pair in _voices)
        {
            var v = pair.Value;
            v.Time += deltaSeconds;
            if (v.Time >= v.Length)
            {
                if (v.Loop && v.Length > 0f)
                {
                    v.Time %= v.Length;
                }
                else
                {
                    _finished.Add(pair.Key);
                }
            }
        }

        for (var i = 0; i < _finished.Count; i++)
        {
            _voices.Remove(_finished[i]);
        }
    }

    public void Release(IAudioData sound)
    {
        _finished.Clear();
        foreach (var pair in _voices)
        {
            if (ReferenceEquals(pair.Value.Sound, sound))
            {
                _finished.Add(pair.Key);
            }
        }

        for (var i = 0; i < _finished.Count; i++)
        {
            _voices.Remove(_finished[i]);
        }

        sound.BackendData = null;
    }

    public InputSnapshot? Poll() => null;

    // Pixel centres inside the rectangle are covered; blending as the window renderer's default
    // (source alpha, one minus source alpha) on every channel.
    private static void FillRect(byte[] pixels, int width, int height, RectF rect, Color color)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(rect.XMin - 0.5f));
        var x1 = Math.Min(width, (int)MathF.Ceiling(rect.XMax - 0.5f));
        var y0 = Math.Max(0, (int)MathF.Ceiling(rect.YMin - 0.5f));
        var y1 = Math.Min(height, (int)MathF.Ceiling(rect.YMax - 0.5f));
        var alpha = Math.Clamp(color.A, 0f, 1f);
        float[] source = [color.R8, color.G8, color.B8, color.A8];
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    pixels[i + c] = (byte)Math.Clamp(MathF.Round(source[c] * alpha + pixels[i + c] * (1f - alpha)), 0f, 255f);
                }
            }
        }
    }

    private sealed class NullVoice(IAudioData sound, float length, bool loop, float time)
    {
        public IAudioData Sound { get; } = sound;
        public float Length { get; } = length;
        public bool Loop { get; } = loop;
        public float Time { get; set; } = time;
    }

    private sealed class NullFont(int baseSize) : IFont
    {
        public int BaseSize { get; } = baseSize;
    }
}
