namespace Orlux;

/// <summary>
/// The fixed values that the client shares with its servers and tools for the update files and
/// the socket protocol. Every party must use the same values; change them only together with the
/// server side and with every file encrypted under the old ones.
/// </summary>
public static class CipherConstants
{
    /// <summary>Environment variable that overrides <see cref="DES_KEY_OFFSET"/> (a decimal integer).</summary>
    public const string DES_KEY_OFFSET_VARIABLE = "ORVANE_DES_KEY_OFFSET";

    /// <summary>Environment variable that overrides <see cref="DES_IV"/> (exactly 8 ASCII characters).</summary>
    public const string DES_IV_VARIABLE = "ORVANE_DES_IV";

    /// <summary>
    /// Added to the integer key of <see cref="MD5Utils.EncryptDES"/> and
    /// <see cref="MD5Utils.DecryptDES"/> before the first 8 decimal digits become the DES key.
    /// A setting: 31415926 unless <see cref="DES_KEY_OFFSET_VARIABLE"/> says otherwise.
    /// </summary>
    public static int DES_KEY_OFFSET { get; } = ReadKeyOffset(Environment.GetEnvironmentVariable(DES_KEY_OFFSET_VARIABLE));

    /// <summary>
    /// The DES initialisation vector of <see cref="MD5Utils"/> (its field <c>rgbKey</c>). A setting:
    /// the ASCII bytes of "Orv@ne#7" unless <see cref="DES_IV_VARIABLE"/> says otherwise.
    /// </summary>
    public static ReadOnlySpan<byte> DES_IV => s_desIv;

    private static readonly byte[] s_desIv = ReadIv(Environment.GetEnvironmentVariable(DES_IV_VARIABLE));

    internal static int ReadKeyOffset(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 31415926;
        if (!int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw new InvalidOperationException($"{DES_KEY_OFFSET_VARIABLE} must be a decimal integer, not \"{text}\".");
        return value;
    }

    internal static byte[] ReadIv(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return [0x4F, 0x72, 0x76, 0x40, 0x6E, 0x65, 0x23, 0x37];
        if (text.Length != 8 || text.Any(c => c > 0x7F))
            throw new InvalidOperationException($"{DES_IV_VARIABLE} must be exactly 8 ASCII characters.");
        return System.Text.Encoding.ASCII.GetBytes(text);
    }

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
