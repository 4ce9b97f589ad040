using System.Buffers.Binary;
using System.IO.Compression;

namespace Orlux;

/// <summary>Deflate compression of byte arrays in the zlib format (RFC 1950).</summary>
public static class ZipUtils
{
    // The runtime's compressor writes nothing at all for empty input; this is the complete
    // zlib stream of no data (header at the strongest level, one empty final block, Adler-32 of 1).
    private static ReadOnlySpan<byte> EmptyStream => [0x78, 0xDA, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];

    /// <summary>Compresses <paramref name="content"/> at the strongest level; empty input gives the empty zlib stream.</summary>
    public static byte[] Compress(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Length == 0)
        {
            return EmptyStream.ToArray();
        }

        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(content);
        }

        return output.ToArray();
    }

    /// <summary>Output limit of the overloads without one: room for the game's largest asset, far below what exhausts a device.</summary>
    public const int DefaultMaxOutputBytes = 256 * 1024 * 1024;

    /// <summary>Inflates the whole of <paramref name="content"/>; a missing or empty array is returned unchanged.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged, ends early, asks for a preset dictionary or inflates past <see cref="DefaultMaxOutputBytes"/>.</exception>
    public static byte[] Decompress(byte[] content) => Decompress(content, 0, content?.Length ?? 0, DefaultMaxOutputBytes);

    /// <summary>
    /// Inflates one zlib stream occupying <paramref name="count"/> bytes from <paramref name="offset"/>;
    /// a missing or empty array is returned unchanged. The output is limited to <see cref="DefaultMaxOutputBytes"/>.
    /// </summary>
    /// <remarks>Bytes after the end of a complete stream are ignored.</remarks>
    /// <exception cref="InvalidDataException">
    /// The stream is damaged, ends before its checksum (the inflater alone would return the bytes
    /// produced so far, so running out of input is detected here and confirmed with the trailing
    /// Adler-32), asks for a preset dictionary, or inflates past the limit.
    /// </exception>
    public static byte[] Decompress(byte[] content, int offset, int count) => Decompress(content, offset, count, DefaultMaxOutputBytes);

    /// <summary>
    /// As <see cref="Decompress(byte[], int, int)"/> with an output limit of <paramref name="maxOutputBytes"/>:
    /// a stream that would inflate past it is refused as soon as it does, without inflating the rest.
    /// </summary>
    /// <exception cref="InvalidDataException">As <see cref="Decompress(byte[], int, int)"/>, naming the limit when it is passed.</exception>
    public static byte[] Decompress(byte[] content, int offset, int count, int maxOutputBytes)
    {
        if (content is null || content.Length == 0)
        {
            return content!;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, content.Length - offset);
        ArgumentOutOfRangeException.ThrowIfNegative(maxOutputBytes);

        // Header (2 bytes), the shortest deflate block (2 bytes), checksum (4 bytes).
        if (count < 8)
        {
            throw new InvalidDataException($"Compressed data of {count} bytes is too short to be a complete zlib stream.");
        }

        // FDICT (bit 5 of the flag byte): the stream needs a dictionary that no caller can supply.
        if ((content[offset + 1] & 0x20) != 0)
        {
            throw new InvalidDataException("The zlib stream asks for a preset dictionary, which is not supported.");
        }

        using var output = new MemoryStream((int)Math.Min(Math.Min((long)count * 4, maxOutputBytes), Array.MaxLength));
        var input = new EndTrackingStream(new MemoryStream(content, offset, count, writable: false));
        using (var zlib = new ZLibStream(input, CompressionMode.Decompress))
        {
            // Read, not CopyTo: the copy path drains the input to its end even after the stream is done.
            var buffer = new byte[81920];
            int read;
            while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (read > maxOutputBytes - output.Length)
                {
                    throw new InvalidDataException($"Compressed data of {count} bytes inflates past the limit of {maxOutputBytes} bytes.");
                }

                output.Write(buffer, 0, read);
            }
        }

        // A complete stream ends the inflater before it asks for more input (its checksum is then
        // verified by the inflater itself); asking past the end means the stream was cut short.
        if (input.ReachedEnd && !EndsWithChecksumOf(content.AsSpan(offset, count), output))
        {
            throw new InvalidDataException($"Compressed data of {count} bytes ends before the zlib stream is complete (checksum mismatch).");
        }

        return output.ToArray();
    }

    private static bool EndsWithChecksumOf(ReadOnlySpan<byte> stream, MemoryStream output)
        => BinaryPrimitives.ReadUInt32BigEndian(stream[^4..]) == Adler32(output.GetBuffer().AsSpan(0, (int)output.Length));

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint Modulus = 65521;
        const int BlockSize = 5552;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            var block = data[..Math.Min(BlockSize, data.Length)];
            foreach (var value in block)
            {
                a += value;
                b += a;
            }

            a %= Modulus;
            b %= Modulus;
            data = data[block.Length..];
        }

        return (b << 16) | a;
    }

    /// <summary>A read-only pass-through that notes when a read finds no more bytes.</summary>
    private sealed class EndTrackingStream(Stream inner) : Stream
    {
        public bool ReachedEnd { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            if (read == 0 && buffer.Length > 0)
            {
                ReachedEnd = true;
            }

            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
