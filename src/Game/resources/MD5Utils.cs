using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvane.Engine;

namespace Orlux;

/// <summary>
/// MD5 digests as 32 lowercase hexadecimal digits, and DES (CBC, PKCS#7) with a key derived from
/// an integer. The shared values live in <see cref="CipherConstants"/>.
/// </summary>
public class MD5Utils
{
    /// <summary>Bytes fed to the cipher per step.</summary>
    public const int DES_CHUNK_SIZE = 524288;

    private const int FileBufferSize = 1 << 20;

    /// <summary>The DES initialisation vector (despite its name), <see cref="CipherConstants.DES_IV"/>.</summary>
    public static readonly byte[] rgbKey = CipherConstants.DES_IV.ToArray();

    /// <summary>MD5 of a file's content; <paramref name="size"/> receives its length in bytes.</summary>
    /// <remarks>The file is opened for reading only, so read-only files can be digested too.</remarks>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public static string MD5File(string file, out long size)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        size = stream.Length;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = ArrayPool<byte>.Shared.Rent(FileBufferSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, FileBufferSize)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        Span<byte> digest = stackalloc byte[16];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>MD5 of a file's content.</summary>
    public static string MD5File(string file) => MD5File(file, out _);

    /// <summary>MD5 of <paramref name="data"/>.</summary>
    public static string MD5ByteFile(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
    }

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="source"/>.</summary>
    public static string MD5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>DES encryption with the key derived from <paramref name="key"/> plus <see cref="CipherConstants.DES_KEY_OFFSET"/>.</summary>
    /// <exception cref="ArgumentException">The key's decimal text has fewer than 8 characters.</exception>
    public byte[] EncryptDES(byte[] srcBs, int key) => Run(srcBs, OffsetKey(key), encrypt: true);

    /// <summary>DES decryption with the key derivation of <see cref="EncryptDES"/>.</summary>
    /// <exception cref="ArgumentException">The key's decimal text has fewer than 8 characters.</exception>
    /// <exception cref="CryptographicException">The data is not whole blocks or its padding is wrong.</exception>
    public byte[] DecryptDES(byte[] srcBs, int key) => Run(srcBs, OffsetKey(key), encrypt: false);

    /// <summary>
    /// DES-encrypts a file into another (created or truncated). The key is the first 8 characters of
    /// <paramref name="key"/>'s decimal text, without the offset that <see cref="EncryptDES"/> adds.
    /// </summary>
    /// <exception cref="ArgumentException">The key's decimal text has fewer than 8 characters.</exception>
    /// <exception cref="FileNotFoundException">The input file does not exist.</exception>
    public static void EncryptDESFile(string inFilePath, string outFilePath, int key)
    {
        var desKey = DeriveKey(key.ToString(CultureInfo.InvariantCulture), key);
        using var input = new FileStream(inFilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var des = CreateCipher(desKey);
        using var transform = des.CreateEncryptor();
        var buffer = ArrayPool<byte>.Shared.Rent(DES_CHUNK_SIZE);
        try
        {
            // Through a temporary file: an interrupted run never leaves a torn output.
            AtomicFile.Write(outFilePath, output =>
            {
                using var crypto = new CryptoStream(output, transform, CryptoStreamMode.Write, leaveOpen: true);
                int read;
                while ((read = input.Read(buffer, 0, DES_CHUNK_SIZE)) > 0)
                {
                    crypto.Write(buffer, 0, read);
                }

                crypto.FlushFinalBlock();
            });
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static byte[] OffsetKey(int key)
    {
        var sum = unchecked(key + CipherConstants.DES_KEY_OFFSET);
        return DeriveKey(sum.ToString(CultureInfo.InvariantCulture), key);
    }

    private static byte[] DeriveKey(string digits, int key)
    {
        if (digits.Length < 8)
        {
            throw new ArgumentException($"DES key {key} gives the text \"{digits}\", which is shorter than 8 characters.", nameof(key));
        }

        return Encoding.UTF8.GetBytes(digits[..8]);
    }

    private static DES CreateCipher(byte[] key)
    {
        var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = key;
        des.IV = rgbKey;
        return des;
    }

    private static byte[] Run(byte[] srcBs, byte[] key, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(srcBs);
        using var des = CreateCipher(key);
        using var transform = encrypt ? des.CreateEncryptor() : des.CreateDecryptor();
        using var output = new MemoryStream(srcBs.Length + 8);
        using (var crypto = new CryptoStream(output, transform, CryptoStreamMode.Write, leaveOpen: true))
        {
            for (var offset = 0; offset < srcBs.Length; offset += DES_CHUNK_SIZE)
            {
                crypto.Write(srcBs, offset, Math.Min(DES_CHUNK_SIZE, srcBs.Length - offset));
            }

            crypto.FlushFinalBlock();
        }

        return output.ToArray();
    }
}
