using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>Base of pictures the renderer can draw: a size and a version that changes whenever
/// the pixels the renderer should see change.</summary>
public abstract class Texture : ITexture
{
    private int _version;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        }
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = string.Empty;

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Smooth (bilinear) or pixelated (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>RGBA bytes, rows from the top; empty for a render target.</summary>
    public abstract ReadOnlySpan<byte> Pixels { get; }

    /// <summary>True for a texture cameras render into.</summary>
    public virtual bool IsRenderTarget => false;

    /// <summary>Owned by the renderer (its uploaded copy).</summary>
    public object? BackendData { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer uploads again when it differs
    /// from what it uploaded last.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>True once released; the renderer frees its copy and the texture must not be drawn.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the renderer's copy. Called by the asset system when the last reference goes.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        EngineRuntime.Current?.Backend.Renderer.ReleaseTexture(this);
    }

    protected void MarkChanged() => Interlocked.Increment(ref _version);

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
