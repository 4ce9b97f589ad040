using StbImageSharp;
using StbImageWriteSharp;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A picture with CPU pixels (RGBA bytes, row 0 at the top); an RGB24 texture keeps every
/// pixel opaque. Pixel writes are seen by the
/// renderer after <see cref="Apply"/>. Coordinates outside the picture are refused with
/// <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32) : base(width, height)
    {
        Format = format;
        _pixels = new byte[checked(width * height * 4)];
        MakeOpaqueIfNoAlpha(0, 0, width, height);
    }

    private Texture2D(int width, int height, byte[] rgba) : base(width, height)
    {
        Format = TextureFormat.RGBA32;
        _pixels = rgba;
    }

    public TextureFormat Format { get; }

    /// <summary>The pixel bytes, RGBA, row by row from the top.</summary>
    public Span<byte> RawPixels => _pixels;

    public override ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The pixel as a colour (0..1 channels).</summary>
    public Color GetPixel(int x, int y)
    {
        var c = GetPixel32(x, y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, new Color32(color.R8, color.G8, color.B8, color.A8));

    /// <summary>Decodes a PNG (or any picture the decoder reads) into a new texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture; the message says why.</exception>
    public static Texture2D LoadPng(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable picture: {e.Message}", e);
        }
        var texture = new Texture2D(image.Width, image.Height, image.Data) { Name = name };
        texture.MarkChanged();
        return texture;
    }

    public Color32 GetPixel32(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        var i = Index(x, y);
        _pixels[i] = color.R;
        _pixels[i + 1] = color.G;
        _pixels[i + 2] = color.B;
        _pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : color.A;
    }

    /// <summary>All pixels, row by row from the top.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new Color32(_pixels[i * 4], _pixels[i * 4 + 1], _pixels[i * 4 + 2], _pixels[i * 4 + 3]);
        }
        return result;
    }

    /// <summary>Replaces all pixels; the array must hold exactly Width × Height colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Texture '{Name}' has {Width * Height} pixels, got {colors.Length}.", nameof(colors));
        }
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            _pixels[i * 4] = c.R;
            _pixels[i * 4 + 1] = c.G;
            _pixels[i * 4 + 2] = c.B;
            _pixels[i * 4 + 3] = c.A;
        }
        MakeOpaqueIfNoAlpha(0, 0, Width, Height);
    }

    /// <summary>Copies a block of RGBA rows from another buffer into this texture at (destX, destY).</summary>
    public void SetPixelBlock(int destX, int destY, int width, int height, ReadOnlySpan<byte> rgba, int sourceStride)
    {
        if (destX < 0 || destY < 0 || destX + width > Width || destY + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(destX), $"Block {width}x{height} at ({destX}, {destY}) does not fit texture '{Name}' of {Width}x{Height}.");
        }
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * sourceStride, width * 4).CopyTo(_pixels.AsSpan(((destY + row) * Width + destX) * 4, width * 4));
        }
        MakeOpaqueIfNoAlpha(destX, destY, width, height);
    }

    /// <summary>Copies the rectangle <paramref name="source"/> of the active render target
    /// (<see cref="RenderTexture.Active"/>) into this texture at (destX, destY).</summary>
    /// <exception cref="InvalidOperationException">No render target is active (the screen cannot be read).</exception>
    public void ReadPixels(SpriteRect source, int destX, int destY)
    {
        var target = RenderTexture.Active
                     ?? throw new InvalidOperationException($"Texture '{Name}': ReadPixels needs an active render texture (RenderTexture.Active).");
        target.ReadPixels(source.X, source.Y, source.Width, source.Height, this, destX, destY);
    }

    /// <summary>Makes the pixel changes visible to the renderer.</summary>
    public void Apply() => MarkChanged();

    /// <summary>Encodes the pixels as PNG (without alpha for <see cref="TextureFormat.RGB24"/>).</summary>
    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (Format == TextureFormat.RGB24)
        {
            var rgb = new byte[Width * Height * 3];
            for (int i = 0, j = 0; i < _pixels.Length; i += 4, j += 3)
            {
                rgb[j] = _pixels[i];
                rgb[j + 1] = _pixels[i + 1];
                rgb[j + 2] = _pixels[i + 2];
            }
            writer.WritePng(rgb, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        }
        else
        {
            writer.WritePng(_pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        }
        return stream.ToArray();
    }

    // A format without alpha reads and draws opaque.
    private void MakeOpaqueIfNoAlpha(int x, int y, int width, int height)
    {
        if (Format != TextureFormat.RGB24)
        {
            return;
        }
        for (var row = y; row < y + height; row++)
        {
            for (var i = (row * Width + x) * 4 + 3; i < (row * Width + x + width) * 4; i += 4)
            {
                _pixels[i] = 255;
            }
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}x{Height}.");
        }
        return (y * Width + x) * 4;
    }
}
