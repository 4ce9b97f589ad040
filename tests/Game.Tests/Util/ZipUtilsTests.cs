using System.Text;
using Orlux;

namespace Orvane.Game.Tests.Util;

public class ZipUtilsTests
{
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

        foreach (var cut in new[] { 1, 5, compressed.Length / 2, compressed.Length - 4, compressed.Length - 1 })
        {
            var error = Assert.Throws<InvalidDataException>(() => ZipUtils.Decompress(compressed, 0, cut));
            Assert.Contains($"{cut} bytes", error.Message);
        }

        Assert.ThrowsAny<InvalidDataException>(() => ZipUtils.Decompress([0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09]));
    }
}
