/*
 * Checks the socket body masking in CSocketUtils and the CClientMessage envelope. MD5Encrypt masks
 * the array in place and returns an 8-byte tag; MD5Decode takes the whole frame and returns the
 * plain body, or null when the protocol or time window does not match. The tests pass a timestamp
 * explicitly or use the static ServerClock, which has to be restored afterwards because it is
 * shared.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using HotFix_Orvane.CSocket;
using HotFix_Orvane.Manager;
using Orlux;

namespace Orvane.HotFix.Tests.Util;

public class CSocketTests
{
    /// <summary>
    /// Builds the layout MD5Decode expects: two leading bytes, the masked body, then the tag. An
    /// empty body therefore still makes a frame of 10 bytes.
    /// </summary>
    private static byte[] Frame(byte[] masked, byte[] tag) => [0xAB, 0xCD, .. masked, .. tag];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(4096)]
    public void Frames_pass_with_their_protocol_and_fail_with_another(int length)
    {
        var body = new byte[length];
        new Random(length).NextBytes(body);
        // Encryption overwrites its input, so the test works on a copy and keeps body for the
        // comparison.
        var data = (byte[])body.Clone();
        const int Timestamp = 1_700_000_000;

        var tag = CSocketUtils.MD5Encrypt(data, 1001, Timestamp);

        Assert.Equal(8, tag.Length);
        // An empty body has nothing to change, and a short one could meet only zero tag bytes.
        // Past 8 bytes the whole tag takes part in the masking.
        if (length > 8)
        {
            Assert.NotEqual(body, data);
        }

        var frame = Frame(data, tag);
        Assert.Equal(body, CSocketUtils.MD5Decode(frame, 1001, Timestamp));
        Assert.Null(CSocketUtils.MD5Decode(frame, 1002, Timestamp));
        // The window is half-offset: 150 seconds either side of a window's middle stays in it.
        var window = (Timestamp + CipherConstants.SOCKET_WINDOW_OFFSET_SECONDS) / CipherConstants.SOCKET_WINDOW_SECONDS;
        // Inverts the integer division above to get the first second of the window. Adding the
        // window length minus 1 gives its last second, and adding the full length gives the next
        // window, where decoding must return null.
        var windowStart = (window * CipherConstants.SOCKET_WINDOW_SECONDS) - CipherConstants.SOCKET_WINDOW_OFFSET_SECONDS;
        Assert.Equal(body, CSocketUtils.MD5Decode(frame, 1001, windowStart));
        Assert.Equal(body, CSocketUtils.MD5Decode(frame, 1001, windowStart + CipherConstants.SOCKET_WINDOW_SECONDS - 1));
        Assert.Null(CSocketUtils.MD5Decode(frame, 1001, windowStart + CipherConstants.SOCKET_WINDOW_SECONDS));
    }

    [Fact]
    public void Tag_is_the_digest_slice_and_masks_bytes_cyclically()
    {
        byte[] data = [1, 2, 3, 4, 5, 6, 7, 8, 9, 250];
        const int Timestamp = 1_000;
        var window = (Timestamp + CipherConstants.SOCKET_WINDOW_OFFSET_SECONDS) / CipherConstants.SOCKET_WINDOW_SECONDS;
        var mixed = BitConverter.GetBytes(window ^ 7 ^ data.Length);
        // The digest covers the unmasked data, so it has to be computed before MD5Encrypt changes
        // the array.
        var digest = System.Security.Cryptography.MD5.HashData([.. mixed, .. data]);

        var tag = CSocketUtils.MD5Encrypt(data, 7, Timestamp);

        Assert.Equal(digest[CipherConstants.SOCKET_TAG_OFFSET..(CipherConstants.SOCKET_TAG_OFFSET + 8)], tag);
        Assert.Equal((byte)(1 + tag[0]), data[0]);
        // Index 8 uses tag[0] again, since the tag repeats every 8 bytes. The sum wraps at 256:
        // 250 plus a tag byte of 10 would give 4.
        Assert.Equal((byte)(9 + tag[0]), data[8]);
        Assert.Equal((byte)(250 + tag[1]), data[9]);
    }

    [Fact]
    public void Public_forms_read_the_server_clock_and_never_throw_on_decode()
    {
        var saved = CSocketUtils.ServerClock;
        try
        {
            CSocketUtils.ServerClock = null;
            Assert.Throws<InvalidOperationException>(() => CSocketUtils.MD5Encrypt([1], 1));
            // Without a clock, encoding throws but decoding returns null, as it does for a 9-byte
            // frame, which is too short, and for a null one.
            Assert.Null(CSocketUtils.MD5Decode(new byte[20], 1));

            // The keeper's clock is taken once at creation, so both calls see the same window.
            CSocketUtils.ServerClock = new TimeMgr();
            var data = "hello socket"u8.ToArray();
            var tag = CSocketUtils.MD5Encrypt(data, 65535);
            Assert.Equal("hello socket"u8.ToArray(), CSocketUtils.MD5Decode(Frame(data, tag), 65535));
            Assert.Null(CSocketUtils.MD5Decode(Frame(data, tag), 0));
            Assert.Null(CSocketUtils.MD5Decode(new byte[9], 1));
            Assert.Null(CSocketUtils.MD5Decode(null!, 1));
        }
        finally
        {
            CSocketUtils.ServerClock = saved;
        }
    }

    [Theory]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2 }, true)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 3 }, false)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 3 }, false)]
    [InlineData(new byte[0], new byte[0], true)]
    public void CompareArray_compares_length_and_bytes(byte[] a, byte[] b, bool equal)
        => Assert.Equal(equal, CSocketUtils.CompareArray(a, b));

    [Fact]
    public void Envelope_round_trips_through_the_wire_format()
    {
        var message = new CClientMessage(513, new StringValue { Value = "登录" });

        var bytes = message.ToByteArray();
        var parsed = CClientMessage.ParserFor<StringValue>().ParseFrom(bytes);

        Assert.Equal(513, parsed.Protocol);
        Assert.Equal("登录", ((StringValue)parsed.Msg).Value);
        Assert.Equal(message, parsed);
        Assert.Equal(message, message.Clone());
        Assert.Equal(bytes.Length, message.CalculateSize());
        // Field 1 varint 513, then field 2 holding the body's own bytes.
        Assert.Equal([0x08, 0x81, 0x04, 0x12], bytes[..4]);
        Assert.Equal("CClientMessage", CClientMessage.Descriptor.Name);
        // These bytes encode protocol 4 * 16384 = 65536, one more than 16 bits can hold, and the
        // parser refuses it.
        Assert.Throws<InvalidDataException>(() => CClientMessage.ParserFor<StringValue>().ParseFrom([0x08, 0x80, 0x80, 0x04]));
    }
}
