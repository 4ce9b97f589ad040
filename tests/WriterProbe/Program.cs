using System.Globalization;
using System.Reflection;
using HotFix_Orvane;
using Orvane.Engine;
using Pellam;

// Usage: Orvane.WriterProbe <writer> <directory>
// Writes with the named writer again and again, each time a different, self-checking content, and
// prints "ready" once the first write is complete. The kill tests end it at a random moment.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Orvane.WriterProbe binary|settings|savefile|version|manifest|ids <directory>");
    return 2;
}

var writer = args[0];
var directory = args[1];
Directory.CreateDirectory(directory);
var ready = false;
void Ready()
{
    if (!ready)
    {
        ready = true;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}

switch (writer)
{
    case "binary":
        for (var i = 1; ; i++)
        {
            Mgr.WriteToBinaryFile(Path.Combine(directory, "save.bin"), ProbeContent.Player(i));
            Ready();
        }
    case "savefile":
        for (var i = 1; ; i++)
        {
            FileUtils.SaveFile(ProbeContent.Bytes(i), directory, "download.bin");
            Ready();
        }
    case "settings":
        EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = directory, WriteLogFile = false });
        for (var i = 1; ; i++)
        {
            Settings.SetString("probe", ProbeContent.Text(i));
            Settings.SetInt("probe_n", i);
            Settings.Save();
            Ready();
        }
    case "version":
        // Each pass installs a newer version than the one recorded, so each pass rewrites "v".
        var recorded = Path.Combine(directory, Pellam.Main.VERSION_FILE);
        var first = File.Exists(recorded) ? Version.Parse(File.ReadAllText(recorded)).Build + 1 : 1;
        for (var i = first; ; i++)
        {
            var runtime = EngineRuntime.Start(new EngineOptions
            {
                PersistentDataDirectory = directory,
                WriteLogFile = false,
                ApplicationVersion = "1.0." + i.ToString(CultureInfo.InvariantCulture),
            });
            Pellam.Main.UpdatePersistentData(string.Empty);
            runtime.Shutdown();
            Ready();
        }
    case "manifest":
        var release = new Orlux.InstalledRelease(directory, "dev");
        var manifest = new Orlux.ABResInfo(ProbeContent.Manifest, false);
        for (var i = 1; ; i++)
        {
            // The header and the last line change together; a torn copy has fewer lines or a stale last one.
            manifest.Version = i;
            manifest.dicFileInfo["f9999.bundle"].Size = (ulong)(i + 9999);
            release.WriteManifest(manifest);
            Ready();
        }
    case "ids":
        EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = directory, WriteLogFile = false });
        // Both ids are made once per install; forgetting the cached one makes every pass write anew.
        var cached = typeof(SystemInfo).GetField("_deviceId", BindingFlags.NonPublic | BindingFlags.Static)!;
        var androidId = typeof(Orvane.Engine.Android.Simulated.SecureSettings).GetMethod("ReadOrCreateId", BindingFlags.NonPublic | BindingFlags.Static)!;
        while (true)
        {
            File.Delete(Path.Combine(directory, "device_id"));
            File.Delete(Path.Combine(directory, "android_id"));
            cached.SetValue(null, null);
            _ = SystemInfo.DeviceUniqueIdentifier;
            androidId.Invoke(null, [directory]);
            Ready();
        }
    default:
        Console.Error.WriteLine("unknown writer " + writer);
        return 2;
}

/// <summary>Contents whose every part follows from one number, so a torn copy shows.</summary>
internal static class ProbeContent
{
    public static Player Player(int i) => new() { id = i, level = i, name = new string((char)('a' + (i % 26)), 50_000 + (i % 1000)) };

    public static byte[] Bytes(int i)
    {
        var bytes = new byte[200_000 + (i % 1000)];
        Array.Fill(bytes, (byte)i);
        BitConverter.TryWriteBytes(bytes, i);
        return bytes;
    }

    public static string Manifest { get; } =
        "0|probe\n" + string.Join("\n", Enumerable.Range(0, 10_000).Select(k => "f" + k + ".bundle|d41d8cd98f00b204e9800998ecf8427e|" + k));

    public static string Text(int i) => i.ToString(CultureInfo.InvariantCulture) + ":" + new string('x', 50_000 + (i % 1000));
}
