using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Orvane.Engine.Android.Simulated;

/// <summary>
/// Simulated "android.provider.Settings$Secure". "android_id" is a 16-digit hexadecimal id made
/// once per install and kept in the file "android_id" of the persistent-data directory; other
/// names read as null, as unset settings do on a device.
/// </summary>
[AndroidClass("android.provider.Settings$Secure")]
public static partial class SecureSettings
{
    public const string ANDROID_ID = "android_id";

    private static readonly Lock s_gate = new();

    public static string? GetString(ContentResolver resolver, string name)
    {
        if (resolver is null)
        {
            throw new AndroidException("java.lang.NullPointerException: Settings.Secure.getString needs a content resolver");
        }
        return name == ANDROID_ID ? ReadOrCreateId(AndroidRuntime.Environment.PersistentDataPath) : null;
    }

    internal static string ReadOrCreateId(string directory)
    {
        var path = Path.Combine(directory, "android_id");
        lock (s_gate)
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IdPattern().IsMatch(stored))
                {
                    return stored;
                }
            }
            // Missing or damaged: make a new id and write it whole before it is used.
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            AtomicFile.WriteAllText(path, id);
            return id;
        }
    }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex IdPattern();
}
