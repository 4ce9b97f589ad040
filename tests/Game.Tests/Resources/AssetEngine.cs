/*
 * Gives asset tests a running engine and a catalog they can extend while it runs. Add and List
 * append an entry, rewrite the catalog file and initialize AssetSystem from it again, so a new
 * address can be loaded at once. Tests then step frames until a load completes. Static helpers
 * produce small image and sound files. The catalog and the resource manager are process-wide, so
 * one engine should be in use at a time.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Host;

namespace Orvane.Game.Tests.AssetLoading;

/// <summary>
/// A headless engine over a temporary assets directory whose catalog the test fills, with the
/// engine log captured. Disposing it also empties the process-wide asset manager.
/// </summary>
public sealed class AssetEngine : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvane-assets-").FullName;
    /// <summary>
    /// Holds anonymous objects whose property names become the JSON keys of the catalog entries.
    /// </summary>
    private readonly List<object> _entries = [];

    public AssetEngine()
    {
        AssetsDirectory = Directory.CreateDirectory(Path.Combine(_root, "assets")).FullName;
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "Resources"));
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = Path.Combine(_root, "persistent"),
            WriteLogFile = false,
        });
        // Created once the runtime is up, so start messages are not part of Log or Problems.
        Log = new LogCapture();
        // Writes an empty catalog, so the asset system is initialized even if a test adds nothing.
        WriteCatalog();
    }

    public string AssetsDirectory { get; }

    public EngineRuntime Runtime { get; }

    public LogCapture Log { get; }

    /// <summary>Lists a file under "Content" in the catalog.</summary>
    public AssetEngine Add(string address, string type, byte[] content, bool writeFile = true)
    {
        // The address doubles as the path: "t/a" is stored as Content/t/a.bin.
        var file = "Content/" + address + ".bin";
        // Passing false lists an address without writing its file, for tests of a missing asset.
        if (writeFile)
        {
            var path = Path.Combine(AssetsDirectory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
        }
        _entries.Add(new { address, file, type });
        WriteCatalog();
        return this;
    }

    /// <summary>Copies a directory of the repository's assets into this one, without listing it.</summary>
    public void CopyRepoDirectory(string relativeDirectory)
    {
        var source = Path.Combine(HostEngine.RepoAssets, relativeDirectory);
        var target = Directory.CreateDirectory(Path.Combine(AssetsDirectory, relativeDirectory)).FullName;
        // Covers the files directly in the directory, not its subdirectories. Copying the same
        // directory twice throws, because File.Copy does not overwrite.
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    /// <summary>Lists a file already under the assets directory.</summary>
    public AssetEngine List(string address, string file, string type)
    {
        // The file is not checked here, and several addresses may point to the same one.
        _entries.Add(new { address, file, type });
        WriteCatalog();
        return this;
    }

    public AssetEngine AddText(string address, string text) => Add(address, "TextAsset", Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a packaged resource under "Resources".</summary>
    public void AddResource(string fileName, string text)
    {
        var path = Path.Combine(AssetsDirectory, "Resources", fileName);
        // The name may contain subdirectories, which are created on demand. Such files get no
        // catalog entry.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>Steps frames until the condition holds, bounded by ten seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds costs no
        // frame.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what + " did not happen within ten seconds of frames.");
            Frame();
            // Yields briefly so that background work can progress between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>The warnings and errors the engine logged.</summary>
    public IEnumerable<string> Problems => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text);

    public static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // Fills the image with one opaque colour, using exactly width times height pixels.
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 128, 255, 255), width * height).ToArray());
        return texture.EncodeToPng();
    }

    /// <summary>A mono 16-bit PCM WAV file of <paramref name="frames"/> silent frames.</summary>
    public static byte[] Wave(int rate, int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // Two bytes per frame, for one 16-bit channel. Wave(8000, 800) gives 1600 data bytes, or a
        // tenth of a second.
        var data = frames * 2;
        w.Write("RIFF"u8);
        // Counts what follows the first 8 bytes: 36 header bytes plus the data, so 1636 in that
        // example for a file of 1644 bytes.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts matter: these header fields are two bytes wide, and a plain int would write
        // four and shift the rest.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: 8000 frames of two bytes make 16000.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        var manager = ResourceManager.Instance;
        // The manager outlives this engine, so its tables are emptied; entries left here would
        // show up in the next test's counts.
        manager.assets.Clear();
        manager.lookupTable.Clear();
        manager.assetsTable.Clear();
        Runtime.Shutdown();
        Log.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void WriteCatalog()
    {
        // Rewrites the full list each time and must finish before the next statement, which loads
        // the catalog back from this file.
        File.WriteAllText(Path.Combine(AssetsDirectory, AssetCatalog.FileName), JsonSerializer.Serialize(new { entries = _entries }));
        AssetSystem.Initialize(AssetCatalog.Load(AssetsDirectory));
    }
}
