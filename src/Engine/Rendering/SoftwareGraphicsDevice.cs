/*
 * Rasterises triangles on the CPU into the byte buffer each render texture carries in
 * SoftwarePixels, four bytes per pixel in RGBA order. BeginTarget clears a buffer and makes it
 * current, DrawTriangles writes to the current one, and EndTarget returns to the one before, so
 * the calls must be paired. DrawTriangles resolves texture and material once, then DrawTriangle
 * tests, samples, shades and blends pixel by pixel. Buffers belong to the textures and outlive
 * EndTarget, so a finished target can be sampled or read back.
 */
using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A CPU rasteriser for headless runs: draws into render textures (drawing to the screen is
/// dropped, there is none), nearest-texel sampling, source-over blending, and the dissolve
/// shader's rule (a texel is kept while its noise is below "_Dissolution").
/// </summary>
public sealed class SoftwareGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Open targets, innermost on top; empty means the screen, where draws are dropped.
    /// </summary>
    private readonly Stack<RenderTexture> _targets = new();

    public void BeginTarget(RenderTexture target, Color32 clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pixels = Pixels(target);
        // Overwrites all four channels without blending, so beginning a target again discards its
        // earlier picture.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = clear.R;
            pixels[i + 1] = clear.G;
            pixels[i + 2] = clear.B;
            pixels[i + 3] = clear.A;
        }
        _targets.Push(target);
    }

    public void EndTarget()
    {
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("EndTarget without BeginTarget.");
        }
        _targets.Pop();
    }

    public void DrawTriangles(Texture texture, Material? material, ReadOnlySpan<SpriteVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (_targets.Count == 0)
        {
            return;
        }
        var target = _targets.Peek();
        var destination = Pixels(target);
        // A Texture2D is copied on each call, while a render texture is sampled straight from its
        // live buffer.
        var source = texture switch
        {
            Texture2D t => t.RawPixels.ToArray(),
            RenderTexture r => Pixels(r),
            _ => throw new ArgumentException($"Cannot sample {texture}.", nameof(texture)),
        };
        var dissolve = material?.Shader.Name == Shader.DissolveName;
        // Without a value on the material, GetFloat falls back to the shader's default.
        var dissolution = dissolve ? material!.GetFloat(Shader.DissolutionProperty) : 1f;
        var edge = dissolve ? material!.GetFloat(Shader.EdgeWidthProperty) : 0f;
        var tint = material?.Color ?? Color32.White;
        // One or two leftover indices at the end are ignored.
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            DrawTriangle(target, destination, texture, source, vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]],
                dissolve, dissolution, edge, tint);
        }
    }

    /// <summary>
    /// A target not yet drawn into reads as zeroes; CopyTo throws when the destination is too
    /// short.
    /// </summary>
    public void ReadPixels(RenderTexture source, Span<byte> destination) => Pixels(source).CopyTo(destination);

    public void Release(Texture texture)
    {
        if (texture is RenderTexture r)
        {
            // Drops the buffer; the next use of the texture allocates a zeroed one.
            r.SoftwarePixels = null;
        }
    }

    /// <summary>The noise the dissolve shader compares with "_Dissolution", per texel, in [0, 1).</summary>
    public static float DissolveNoise(int texelX, int texelY)
    {
        // Hashes the texel position, so a texel gets the same noise in every frame and the
        // dissolve pattern does not flicker. The products rely on wrapping integer arithmetic.
        var h = (uint)(texelX * 374761393 + texelY * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, and divides by 2^24, so the result stays
        // below 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static byte[] Pixels(RenderTexture target)
        => target.SoftwarePixels ??= new byte[target.Width * target.Height * 4];

    private static void DrawTriangle(RenderTexture target, byte[] destination, Texture texture, byte[] source,
        SpriteVertex a, SpriteVertex b, SpriteVertex c, bool dissolve, float dissolution, float edge, Color32 tint)
    {
        // Twice the signed area; near zero the triangle has no inside, and the weights would
        // divide by almost nothing.
        var area = Cross(b.Position - a.Position, c.Position - a.Position);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        // The bounding box is cut to the target, which keeps buffer offsets in range; a triangle
        // wholly outside gives an empty loop.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        var maxX = Math.Min(target.Width - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        var maxY = Math.Min(target.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                // Coverage is tested at the pixel's centre. Dividing by the signed area makes
                // inside weights positive for either winding. With corners (0,0), (4,0), (0,4) the
                // area is 16, and pixel (0,0) gets weights 0.75, 0.125 and 0.125.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Cross(b.Position - p, c.Position - p) / area;
                var w1 = Cross(c.Position - p, a.Position - p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }
                var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                // A uv of exactly 1 would land one texel past the end, so it is clamped to the
                // last; uvs outside 0 to 1 repeat the edge texel.
                var tx = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
                var ty = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
                var s = (ty * texture.Width + tx) * 4;
                float r = source[s], g = source[s + 1], bl = source[s + 2], al = source[s + 3];
                var color = Blend(a.Color, b.Color, c.Color, w0, w1, w2);
                // Texel channels stay in 0 to 255 while vertex colour and tint act as factors from
                // 0 to 1: 200 × 0.5 × 128/255 is about 50.
                r *= color.X * tint.R / 255f;
                g *= color.Y * tint.G / 255f;
                bl *= color.Z * tint.B / 255f;
                al *= color.W * tint.A / 255f;
                if (dissolve)
                {
                    var noise = DissolveNoise(tx, ty);
                    // At 1 every texel passes, as noise stays below 1; at 0 none does.
                    if (noise >= dissolution)
                    {
                        continue;
                    }
                    // Texels about to vanish get a fixed glow colour but keep their alpha. At
                    // dissolution 0.5 and edge 0.06, that is noise from 0.44 up to 0.5. An intact
                    // picture gets no rim.
                    if (dissolution < 1f && noise >= dissolution - edge)
                    {
                        r = 255f;
                        g = 150f;
                        bl = 40f;
                    }
                }
                // Colours are not premultiplied, so they are scaled by alpha here; the alpha
                // channel adds its own coverage unscaled.
                var alpha = al / 255f;
                var d = (y * target.Width + x) * 4;
                destination[d] = (byte)(r * alpha + destination[d] * (1 - alpha));
                destination[d + 1] = (byte)(g * alpha + destination[d + 1] * (1 - alpha));
                destination[d + 2] = (byte)(bl * alpha + destination[d + 2] * (1 - alpha));
                destination[d + 3] = (byte)Math.Min(255f, al + destination[d + 3] * (1 - alpha));
            }
        }
    }

    /// <summary>
    /// Weighted mix of the corner colours, scaled to 0 to 1.
    /// </summary>
    private static Vector4 Blend(Color32 a, Color32 b, Color32 c, float w0, float w1, float w2)
        => (new Vector4(a.R, a.G, a.B, a.A) * w0 + new Vector4(b.R, b.G, b.B, b.A) * w1 + new Vector4(c.R, c.G, c.B, c.A) * w2) / 255f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
