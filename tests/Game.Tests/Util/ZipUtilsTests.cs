/*
 * Covers ZipUtils, which packs bytes into zlib streams and unpacks them again, either from a whole
 * array or from an offset and length within one. Valid input must come back byte for byte, while
 * truncated, damaged or unsupported streams must raise InvalidDataException. Decompress also takes
 * an output limit, with a default, so that a small input cannot expand without bound.
 */
using System.Text;
using Orlux;

namespace Orvane.Game.Tests.Util;

public class ZipUtilsTests
{
    /// <summary>
    /// The cases range from one byte and highly repetitive text to random bytes, which deflate
    /// cannot shrink, and an empty array, which still compresses to a stream with header and
    /// checksum.
    /// </summary>
    public static TheoryData<byte[]> Payloads()
    {
        var random = new byte[200_000];
        new Random(3).NextBytes(random);
        return new TheoryData<byte[]>
        {
            new byte[] { 42 },
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("资源 resource ", 5000))),
            random,
            Array.Empty<byte>(),
        };
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Round_trips_in_the_zlib_format(byte[] payload)
    {
        var compressed = ZipUtils.Compress(payload);

        // zlib header: deflate with a 32 KiB window, strongest level, header checksum.
        Assert.Equal(0x78, compressed[0]);
        Assert.Equal(0xDA, compressed[1]);
        Assert.Equal(payload, ZipUtils.Decompress(compressed));

        // Three bytes go before the stream and two after it, so an offset that is ignored or
        // misapplied would start reading at the zeros.
        var framed = new byte[compressed.Length + 5];
        compressed.CopyTo(framed, 3);
        Assert.Equal(payload, ZipUtils.Decompress(framed, 3, compressed.Length));
        // Bytes after the end of a complete stream are not read.
        Assert.Equal(payload, ZipUtils.Decompress(framed, 3, compressed.Length + 2));
    }

    [Fact]
    public void Empty_input_is_returned_unchanged()
    {
        var empty = Array.Empty<byte>();
        Assert.Same(empty, ZipUtils.Decompress(empty));
        Assert.Null(ZipUtils.Decompress(null!));
    }

    [Fact]
    public void Truncated_or_damaged_streams_raise_errors()
    {
        var compressed = ZipUtils.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("truncate me ", 3000))));

        // The cuts fall inside the two-byte header, early in the data, halfway, just before the
        // four-byte checksum and inside it. The last two leave the data complete, so they fail
        // only if the missing checksum is noticed.
        foreach (var cut in new[] { 1, 5, compressed.Length / 2, compressed.Length - 4, compressed.Length - 1 })
        {
            var error = Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(compressed, 0, cut));
            Assert.Contains($"{cut} bytes", error.Message);
        }

        Assert.ThrowsAny<InvalidDataException>(() => ZipUtils.Decompress([0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09]));
    }

    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 999, false)]
    [InlineData(1 << 20, 64 * 1024, false)]
    [InlineData(0, 0, true)]
    public void Output_past_the_limit_is_refused(int size, int limit, bool fits)
    {
        var compressed = ZipUtils.Compress(new byte[size]);
        if (fits)
        {
            // The limit is inclusive: 1000 bytes fit a limit of 1000, and an empty result fits a
            // limit of 0.
            Assert.Equal(size, ZipUtils.Decompress(compressed, 0, compressed.Length, limit).Length);
        }
        else
        {
            var error = Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(compressed, 0, compressed.Length, limit));
            Assert.Contains($"limit of {limit} bytes", error.Message);
        }
    }

    [Fact]
    public void A_small_bomb_stops_at_the_default_limit_without_inflating_the_rest()
    {
        // 512 MB of zeros in well under a megabyte of input.
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes the final block and checksum, so it must happen before
        // packed is read. leaveOpen keeps packed usable after that.
        using (var zlib = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 512; i++)
            {
                zlib.Write(zeros);
            }
        }
        Assert.True(packed.Length < 1 << 20);

        var error = Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(packed.ToArray()));
        Assert.Contains($"limit of {ZipUtils.DefaultMaxOutputBytes} bytes", error.Message);
    }

    [Fact]
    public void A_preset_dictionary_is_refused()
    {
        // CMF 0x78, FLG 0xBB (FDICT set, check bits valid), a dictionary id, an empty final block, a checksum.
        byte[] stream = [0x78, 0xBB, 0x00, 0x00, 0x00, 0x01, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];
        // 0x78BB is 30907, or 31 times 997, so the header check passes and the dictionary flag is
        // what causes the refusal.
        var error = Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(stream));
        Assert.Contains("preset dictionary", error.Message);
    }
}
