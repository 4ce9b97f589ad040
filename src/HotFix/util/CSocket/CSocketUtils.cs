using System.Buffers.Binary;
using System.Security.Cryptography;
using HotFix_Orvane.Manager;
using Orlux;

namespace HotFix_Orvane.CSocket;

/// <summary>
/// Masking and tagging of socket message bodies with a digest over the server clock's time
/// window, the protocol number and the body. A frame is 2 header bytes, the masked body and the
/// 8-byte tag. Window, tag position and lengths are in <see cref="CipherConstants"/>.
/// </summary>
public static class CSocketUtils
{
    /// <summary>
    /// The server time keeper whose timestamp selects the time window; the hot-fix module sets it
    /// to its own keeper when it starts.
    /// </summary>
    public static TimeMgr? ServerClock { get; set; }

    /// <summary>Masks <paramref name="data"/> in place and returns its 8-byte tag.</summary>
    /// <exception cref="InvalidOperationException"><see cref="ServerClock"/> is not set.</exception>
    public static byte[] MD5Encrypt(byte[] data, int protocol) => MD5Encrypt(data, protocol, CurrentTimestamp());

    /// <summary>
    /// Unmasks the body of a received frame and checks its tag; the body, or null when the tag does
    /// not match or anything fails (a short frame, no server clock). Never throws.
    /// </summary>
    public static byte[]? MD5Decode(byte[] encryBuff, ushort protocol)
    {
        try
        {
            return MD5Decode(encryBuff, protocol, CurrentTimestamp());
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>True when both arrays have the same length and bytes.</summary>
    public static bool CompareArray(byte[]? bt1, byte[]? bt2)
        => bt1 is not null && bt2 is not null && bt1.AsSpan().SequenceEqual(bt2);

    internal static byte[] MD5Encrypt(byte[] data, int protocol, int serverTimestamp)
    {
        ArgumentNullException.ThrowIfNull(data);
        var tag = ComputeTag(data, protocol, serverTimestamp);
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = unchecked((byte)(data[i] + tag[i % CipherConstants.SOCKET_TAG_LENGTH]));
        }

        return tag;
    }

    internal static byte[]? MD5Decode(byte[] encryBuff, ushort protocol, int serverTimestamp)
    {
        try
        {
            var bodyLength = encryBuff.Length - CipherConstants.SOCKET_HEADER_LENGTH - CipherConstants.SOCKET_TAG_LENGTH;
            var body = encryBuff.AsSpan(CipherConstants.SOCKET_HEADER_LENGTH, bodyLength).ToArray();
            var tag = encryBuff.AsSpan(CipherConstants.SOCKET_HEADER_LENGTH + bodyLength, CipherConstants.SOCKET_TAG_LENGTH).ToArray();
            for (var i = 0; i < body.Length; i++)
            {
                body[i] = unchecked((byte)(body[i] - tag[i % CipherConstants.SOCKET_TAG_LENGTH]));
            }

            return CompareArray(ComputeTag(body, protocol, serverTimestamp), tag) ? body : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static int CurrentTimestamp()
        => (ServerClock ?? throw new InvalidOperationException("CSocketUtils.ServerClock is not set; the socket tag needs the server time keeper.")).ServerTimestamp;

    private static byte[] ComputeTag(byte[] data, int protocol, int serverTimestamp)
    {
        var window = (serverTimestamp + CipherConstants.SOCKET_WINDOW_OFFSET_SECONDS) / CipherConstants.SOCKET_WINDOW_SECONDS;
        var input = new byte[4 + data.Length];
        BinaryPrimitives.WriteInt32LittleEndian(input, window ^ protocol ^ data.Length);
        data.CopyTo(input, 4);
        var digest = MD5.HashData(input);
        return digest.AsSpan(CipherConstants.SOCKET_TAG_OFFSET, CipherConstants.SOCKET_TAG_LENGTH).ToArray();
    }
}
