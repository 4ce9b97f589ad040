using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Orvane.Engine;

/// <summary>Facts about the device the engine runs on.</summary>
public static class SystemInfo
{
    private const string DeviceIdFileName = "device_id";
    private static readonly object Gate = new();
    private static string? _deviceId;
    private static string? _deviceIdDirectory;

    /// <summary>
    /// A 32-digit hexadecimal id of this installation, made once and kept in the file "device_id"
    /// of the persistent-data directory (a damaged file is replaced by a new id).
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            string directory = Application.PersistentDataPath;
            lock (Gate)
            {
                if (_deviceId != null && _deviceIdDirectory == directory)
                    return _deviceId;
                _deviceId = ReadOrCreateId(directory);
                _deviceIdDirectory = directory;
                return _deviceId;
            }
        }
    }

    /// <summary>The operating system's description, such as "Linux 6.8.0-45-generic #45-Ubuntu ...".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    private static string ReadOrCreateId(string directory)
    {
        string path = Path.Combine(directory, DeviceIdFileName);
        if (File.Exists(path))
        {
            string stored = File.ReadAllText(path).Trim();
            if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                return stored;
        }
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AtomicFile.WriteAllText(path, id);
        return id;
    }
}
