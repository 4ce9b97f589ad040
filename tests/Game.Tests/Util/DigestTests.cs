/*
 * Pins down the output of MD5Utils: hex MD5 digests of strings, byte arrays and files, and DES
 * encryption through its byte-array and file forms. Expected values are fixed digests or come from
 * the framework's own MD5 and DES, so a changed key derivation shows up even where a round trip
 * would still pass. xUnit builds a new instance for each test case, so each gets its own temporary
 * directory, which Dispose deletes with its contents.
 */
using System.Security.Cryptography;
using System.Text;
using Orlux;

namespace Orvane.Game.Tests.Util;

public sealed class DigestTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-digest-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Digests_are_lowercase_md5(string text, string expected)
    {
        var path = Path.Combine(_dir, "f.bin");
        // The encoding is built without a byte order mark. A mark would add three bytes to the
        // file, and both the digest and the size would differ from those of the string.
        File.WriteAllText(path, text, new UTF8Encoding(false));

        Assert.Equal(expected, MD5Utils.MD5(text));
        Assert.Equal(expected, MD5Utils.MD5ByteFile(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, MD5Utils.MD5File(path, out var size));
        Assert.Equal(Encoding.UTF8.GetByteCount(text), size);
    }

    [Fact]
    public void File_digest_spans_several_buffers_and_reads_read_only_files()
    {
        // 3145745 bytes, an odd length, so a reader with an even-sized buffer ends on a partly
        // filled one.
        var data = new byte[(3 << 20) + 17];
        new Random(7).NextBytes(data);
        var path = Path.Combine(_dir, "big.bin");
        File.WriteAllBytes(path, data);
        File.SetAttributes(path, FileAttributes.ReadOnly);

        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), MD5Utils.MD5File(path));
        Assert.Throws<FileNotFoundException>(() => MD5Utils.MD5File(Path.Combine(_dir, "missing.bin")));
        // Dispose deletes the directory afterwards, and on Windows a file still marked read-only
        // makes that delete fail.
        File.SetAttributes(path, FileAttributes.Normal);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 7)]
    [InlineData(12345, 524288 * 2 + 3)]
    [InlineData(-5, 64)]
    public void DES_round_trips(int key, int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var utils = new MD5Utils();

        var encrypted = utils.EncryptDES(data, key);

        // The padding adds 1 to 8 bytes, so a whole block is added when the length is already a
        // multiple of 8: 0 gives 8, 7 gives 8, 64 gives 72.
        Assert.Equal((length / 8 + 1) * 8, encrypted.Length);
        Assert.Equal(data, utils.DecryptDES(encrypted, key));
        // DES ignores the lowest bit of each key byte, so the neighbouring digit may give the same key.
        Assert.NotEqual(encrypted, utils.EncryptDES(data, key + 2));
    }

    [Fact]
    public void DES_key_derivation()
    {
        var data = Encoding.UTF8.GetBytes("update payload");
        var utils = new MD5Utils();

        // The byte-array form uses the first 8 digits of key + offset.
        using (var des = DES.Create())
        {
            des.Key = Encoding.UTF8.GetBytes((7 + CipherConstants.DES_KEY_OFFSET).ToString()[..8]);
            des.IV = MD5Utils.rgbKey;
            Assert.Equal(des.EncryptCbc(data, MD5Utils.rgbKey), utils.EncryptDES(data, 7));
        }

        // The file form uses the key's own digits, so the two forms do not read each other.
        var input = Path.Combine(_dir, "in.bin");
        var output = Path.Combine(_dir, "out.bin");
        File.WriteAllBytes(input, data);
        // The old content is longer than the 16 bytes that 14 bytes of input encrypt to. If the
        // file were overwritten without being cut, the leftover tail would break the decryption
        // below.
        File.WriteAllText(output, new string('x', 1000));
        MD5Utils.EncryptDESFile(input, output, 123456789);
        var fileBytes = File.ReadAllBytes(output);
        using (var des = DES.Create())
        {
            des.Key = "12345678"u8.ToArray();
            Assert.Equal(data, des.DecryptCbc(fileBytes, MD5Utils.rgbKey));
        }

        Assert.ThrowsAny<CryptographicException>(() => utils.DecryptDES(fileBytes, 123456789));
    }

    [Fact]
    public void DES_refuses_short_keys_and_bad_data()
    {
        var utils = new MD5Utils();
        var input = Path.Combine(_dir, "in.bin");
        var output = Path.Combine(_dir, "out.bin");
        File.WriteAllBytes(input, [1, 2, 3]);

        // -40000000 + offset has fewer than 8 characters; so has 1234567 for the file form.
        var shortKey = Assert.Throws<ArgumentException>(() => utils.EncryptDES([1], -CipherConstants.DES_KEY_OFFSET + 5));
        Assert.Contains("shorter than 8", shortKey.Message);
        Assert.Throws<ArgumentException>(() => MD5Utils.EncryptDESFile(input, output, 1234567));
        Assert.False(File.Exists(output));
        // Three bytes are not a whole number of 8-byte DES blocks.
        Assert.ThrowsAny<CryptographicException>(() => utils.DecryptDES([1, 2, 3], 0));
    }
}
