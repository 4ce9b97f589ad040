namespace Orvane.Engine.Rendering;

/// <summary>
/// A picture cameras render into. Its pixels live in the renderer; <see cref="ReadPixels"/> copies
/// them back into a <see cref="Texture2D"/> when the renderer can read targets back
/// (<see cref="IRenderTargetReader"/>).
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly Stack<RenderTexture> s_pool = new();

    public RenderTexture(int width, int height) : base(width, height) { }

    /// <summary>The render target that reads go to; null means the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public override ReadOnlySpan<byte> Pixels => ReadOnlySpan<byte>.Empty;

    public override bool IsRenderTarget => true;

    /// <summary>Hands out a render texture of the size, reusing a returned one when it fits.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        lock (s_pool)
        {
            foreach (var candidate in s_pool)
            {
                if (candidate.Width == width && candidate.Height == height && !candidate.IsReleased)
                {
                    var kept = s_pool.Where(t => !ReferenceEquals(t, candidate)).Reverse().ToArray();
                    s_pool.Clear();
                    foreach (var t in kept)
                    {
                        s_pool.Push(t);
                    }
                    return candidate;
                }
            }
        }
        return new RenderTexture(width, height) { Name = "temporary" };
    }

    /// <summary>Gives a temporary render texture back for reuse.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        lock (s_pool)
        {
            if (!s_pool.Contains(texture))
            {
                s_pool.Push(texture);
            }
        }
    }

    /// <summary>Copies the rectangle (x, y, width, height) of this target (y from the top) into
    /// the texture at (destX, destY). Refuses rectangles that do not fit either picture, and
    /// renderers that cannot read targets back.</summary>
    public void ReadPixels(int x, int y, int width, int height, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Rectangle ({x}, {y}, {width}, {height}) is outside render texture '{Name}' of {Width}x{Height}.");
        }
        var renderer = EngineRuntime.Current?.Backend.Renderer
                       ?? throw new InvalidOperationException($"Reading render texture '{Name}' needs a started engine.");
        if (renderer is not IRenderTargetReader reader)
        {
            throw new NotSupportedException($"The renderer {renderer.GetType().Name} cannot read render texture '{Name}' back.");
        }
        var all = new byte[Width * Height * 4];
        reader.ReadPixels(this, all);
        destination.SetPixelBlock(destX, destY, width, height, all.AsSpan((y * Width + x) * 4), Width * 4);
    }
}
