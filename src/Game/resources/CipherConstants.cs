namespace Orlux;

/// <summary>
/// The fixed values that the client shares with its servers and tools for the update files and
/// the socket protocol. Every party must use the same values; change them only together with the
/// server side and with every file encrypted under the old ones.
/// </summary>
public static class CipherConstants
{
    /// <summary>
    /// Added to the integer key of <see cref="MD5Utils.EncryptDES"/> and
    /// <see cref="MD5Utils.DecryptDES"/> before the first 8 decimal digits become the DES key.
    /// Eight decimal digits.
    /// </summary>
    public const int DES_KEY_OFFSET = 31415926;

    /// <summary>
    /// The DES initialisation vector of <see cref="MD5Utils"/> (its field <c>rgbKey</c>), the ASCII
    /// bytes of "Orv@ne#7".
    /// </summary>
    public static ReadOnlySpan<byte> DES_IV => [0x4F, 0x72, 0x76, 0x40, 0x6E, 0x65, 0x23, 0x37];

    /// <summary>Length in seconds of the time window that enters the socket message tag.</summary>
    public const int SOCKET_WINDOW_SECONDS = 300;

    /// <summary>Added to the server timestamp before it is divided into windows: half a window.</summary>
    public const int SOCKET_WINDOW_OFFSET_SECONDS = SOCKET_WINDOW_SECONDS / 2;

    /// <summary>Position within the 16-byte MD5 digest of the 8 bytes that form the socket message tag.</summary>
    public const int SOCKET_TAG_OFFSET = 4;

    /// <summary>Length of the socket message tag in bytes.</summary>
    public const int SOCKET_TAG_LENGTH = 8;

    /// <summary>Bytes of the socket frame header that the receiver skips.</summary>
    public const int SOCKET_HEADER_LENGTH = 2;
}
