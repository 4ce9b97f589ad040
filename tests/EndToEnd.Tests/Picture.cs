/*
 * Holds a decoded image as one flat array of four bytes a pixel and answers the pixel counts that
 * screen checks assert on. Load fills it from an image file and FromRgba from bytes already in
 * memory. The counting methods over a region and SavePng read through the indexer, which drops
 * alpha, while DistinctColours walks the array itself. SavePng assembles the PNG by hand, with
 * Crc32 supplying the chunk checksums.
 */
using StbImageSharp;

namespace Orvane.EndToEnd.Tests;

/// <summary>A decoded RGBA picture with the measures the screen checks use.</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        // The array is kept, not copied, so a caller of FromRgba that changes it later changes the
        // picture too. It must hold width * height * 4 bytes.
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A picture over <paramref name="rgba"/> (4 bytes a pixel, rows top down).</summary>
    public static Picture FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    /// <summary>Pixels of the rectangle that match <paramref name="test"/>.</summary>
    public int CountIn(int left, int top, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        int count = 0;
        // The rectangle is cut to the picture: left = -5 with width = 10 visits x 0 to 4, and a
        // rectangle wholly outside counts 0.
        for (int y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                if (test(this[x, y]))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Writes the picture as an RGB PNG (for looking at a failed run).</summary>
    public void SavePng(string path)
    {
        // Compressed into memory first, because a chunk states its length ahead of its data.
        using var raw = new MemoryStream();
        // The block must close before raw is read: disposing the stream writes out the last
        // compressed data and the checksum.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // PNG puts a filter type before each row; 0 means the bytes are stored unfiltered.
                z.WriteByte(0);
                for (int x = 0; x < Width; x++)
                {
                    var (r, g, b) = this[x, y];
                    z.WriteByte(r);
                    z.WriteByte(g);
                    z.WriteByte(b);
                }
            }
        }
        using FileStream file = File.Create(path);
        // Writes one PNG chunk: big-endian length, four-letter type, data, checksum. The length
        // counts the data alone, while the checksum covers type and data but not the length.
        void Chunk(string kind, byte[] data)
        {
            var head = new byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(kind, 0, 4, head, 4);
            file.Write(head);
            file.Write(data);
            var sum = new byte[4];
            // The type's CRC is fed in as the start value for the data, which equals one CRC over
            // both joined. The start at all ones and the final inversion belong to the PNG rule
            // and are done here, not in Crc32.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(sum, Crc32(data, Crc32(head.AsSpan(4), 0xFFFFFFFFu)) ^ 0xFFFFFFFFu);
            file.Write(sum);
        }
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits a channel, colour type 2 (RGB without alpha). The last three bytes stay 0:
        // deflate, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk("IHDR", header);
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
    }

    /// <summary>
    /// Continues a reflected CRC-32 from the given register, bit by bit, so that calls can be
    /// chained over several pieces.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    public static Picture Load(string path)
    {
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end: with Width 320, pixel (2, 1) starts at (320 + 2) * 4 = 1288.
            // Keep x below Width, since a larger x lands in the next row.
            int at = (y * Width + x) * 4;
            return (_rgba[at], _rgba[at + 1], _rgba[at + 2]);
        }
    }

    /// <summary>Number of different colours in the whole picture.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Red, green and blue are packed into one int, so pixels that differ only in alpha count
        // as the same colour.
        for (int i = 0; i < _rgba.Length; i += 4)
            seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in the band of rows [top, bottom) (fractions of the height) that match <paramref name="test"/>.</summary>
    public int CountInBand(double top, double bottom, Func<(byte R, byte G, byte B), bool> test)
    {
        int count = 0;
        // Both edges are truncated the same way, so neighbouring bands share no row: with Height
        // 240, (0, 0.5) covers rows 0 to 119 and (0.5, 1) rows 120 to 239. Unlike CountIn nothing
        // is clamped, so the fractions must stay within 0 to 1.
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (test(this[x, y]))
                    count++;
            }
        }
        return count;
    }
}
