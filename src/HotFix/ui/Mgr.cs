using System.Text;
using System.Text.Json;
using HotFix_Orvane.CSocket;
using HotFix_Orvane.Manager;
using Orvane.Engine;
using Pellam;

namespace HotFix_Orvane;

/// <summary>Registry of the hot-fix module's managers, and binary object files.</summary>
public static class Mgr
{
    private static readonly byte[] FileMagic = "OVOB"u8.ToArray();
    private const byte FormatVersion = 1;

    public static ViewManager viewManager = null!;
    public static HttpManager httpManager = null!;
    public static LanguageManager Lang = null!;
    public static TimeMgr? Time;
    public static TimerMgr Timer = null!;

    /// <summary>Every data manager created through <c>BaseDataMgr&lt;T&gt;.I</c>, in creation order.</summary>
    public static readonly List<IDisposable> __dataMgrList = [];

    /// <summary>Creates the managers in the order view manager, HTTP, language, server time, timers, and points the shared seams at them.</summary>
    public static void Initialize()
    {
        viewManager = new ViewManager();
        ViewManager.Shared = viewManager;
        httpManager = new HttpManager();
        Lang = new LanguageManager();
        var time = new TimeMgr();
        Time = time;
        TimeHelper.ServerTimeSource = () => time.ServerTime;
        CSocketUtils.ServerClock = time;
        Timer = new TimerMgr();
        Orvane.Gui.Packages.GuiPackage.PackageReloaded -= OnPackageReloaded;
        Orvane.Gui.Packages.GuiPackage.PackageReloaded += OnPackageReloaded;
    }

    // Views built from a package changed on disk are built again from the new one.
    private static void OnPackageReloaded(Orvane.Gui.Packages.GuiPackage old, Orvane.Gui.Packages.GuiPackage fresh) => viewManager?.RebuildViews(old);

    /// <summary>
    /// Stops all timers, disposes the data managers first to last (a failing one is logged and the
    /// rest still run), then the server-time keeper.
    /// </summary>
    public static void Dispose()
    {
        Orvane.Gui.Packages.GuiPackage.PackageReloaded -= OnPackageReloaded;
        Timer?.StopAll();
        foreach (var dataMgr in __dataMgrList.ToArray())
        {
            try
            {
                dataMgr.Dispose();
            }
            catch (Exception e)
            {
                Log.Error("Disposing data manager " + dataMgr.GetType().Name + " failed:", e.Message);
            }
        }
        Log.Debug("释放全部管理器!!");
        Time?.Dispose();
    }

    /// <summary>
    /// Writes <paramref name="objectToWrite"/> to <paramref name="filePath"/> as one record: its type
    /// name and its public fields and properties as JSON. The file is emptied first unless
    /// <paramref name="append"/> is true. The file is replaced whole (<see cref="AtomicFile"/>): a crash
    /// during the write leaves the previous content.
    /// </summary>
    public static void WriteToBinaryFile<T>(string filePath, T objectToWrite, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var type = objectToWrite?.GetType() ?? typeof(T);
        var json = objectToWrite is null ? null : JsonUtil.Encode(objectToWrite);
        AtomicFile.Write(filePath, stream =>
        {
            if (append && File.Exists(filePath))
            {
                using var previous = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                previous.CopyTo(stream);
            }

            using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
            writer.Write(FileMagic);
            writer.Write(FormatVersion);
            writer.Write(TypeKey(type));
            writer.Write(json is not null);
            if (json is not null)
            {
                writer.Write(json);
            }
        });
    }

    /// <summary>
    /// Reads the first record of <paramref name="filePath"/> as a <typeparamref name="T"/>; default
    /// when the stored object was empty. Throws <see cref="FileNotFoundException"/> for a missing file,
    /// <see cref="InvalidCastException"/> when the record holds another type and
    /// <see cref="InvalidDataException"/>, naming the file, for any damaged content.
    /// </summary>
    public static T? ReadFromBinaryFile<T>(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        string storedType;
        string? json;
        try
        {
            if (!reader.ReadBytes(FileMagic.Length).AsSpan().SequenceEqual(FileMagic) || reader.ReadByte() != FormatVersion)
            {
                throw new InvalidDataException("The file '" + filePath + "' is not a binary object file.");
            }
            storedType = ReadText(reader, stream);
            json = reader.ReadByte() switch
            {
                0 => null,
                1 => ReadText(reader, stream),
                var flag => throw new InvalidDataException("The binary object file '" + filePath + "' is damaged (content flag " + flag + ")."),
            };
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException or IOException and not FileNotFoundException)
        {
            throw new InvalidDataException("The binary object file '" + filePath + "' is cut short or damaged: " + e.Message, e);
        }
        var expected = TypeKey(typeof(T));
        if (storedType != expected)
        {
            throw new InvalidCastException("The file '" + filePath + "' holds a " + storedType + ", not a " + expected + ".");
        }
        if (json is null)
        {
            return default;
        }
        try
        {
            return JsonUtil.Decode<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException("The binary object file '" + filePath + "' holds a damaged " + expected + ": " + e.Message, e);
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // A length prefix larger than what is left of the file is damage, not a reason to allocate it.
    private static string ReadText(BinaryReader reader, Stream stream)
    {
        var length = reader.Read7BitEncodedInt();
        if (length < 0 || length > stream.Length - stream.Position)
        {
            throw new FormatException("a text of " + length + " bytes does not fit in the file");
        }
        return StrictUtf8.GetString(reader.ReadBytes(length));
    }

    private static string TypeKey(Type type) => type.FullName ?? type.Name;
}
