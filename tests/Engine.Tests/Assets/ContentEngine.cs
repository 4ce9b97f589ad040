/*
 * Runs an engine for tests over a fresh temporary directory and lets them add asset files while it
 * runs. The constructor creates the directories, starts the runtime and then installs an empty
 * catalog; each Add writes a file, extends the shared entry list and rebuilds the whole catalog
 * from it. Tests step the runtime by hand with Frames or RunUntil. Dispose shuts the runtime down
 * before it resets the asset system and deletes the directory.
 */
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Tests.Assets;

/// <summary>A started headless engine over a temporary assets directory with its own catalog.</summary>
public sealed class ContentEngine : IDisposable
{
    private readonly List<(string Address, string File, string Type)> _entries = [];
    private bool _disposed;

    public ContentEngine(IPlatformBackend? backend = null)
    {
        Root = Directory.CreateTempSubdirectory("orvane-content-").FullName;
        AssetsDirectory = Directory.CreateDirectory(Path.Combine(Root, "assets")).FullName;
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = AssetsDirectory,
            PersistentDataDirectory = Path.Combine(Root, "persistent"),
            Backend = backend,
            WriteLogFile = false,
        });
        WriteCatalog();
    }

    public string Root { get; }

    public string AssetsDirectory { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Writes a file under the assets directory and lists it in the catalog.</summary>
    public ContentEngine Add(string address, string file, string type, byte[] content)
    {
        var path = Path.Combine(AssetsDirectory, file);
        // The file may name a subdirectory, as in "ui/a.png", and WriteAllBytes does not create
        // missing directories.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        // An address added twice gets two entries; nothing here replaces the earlier one.
        _entries.Add((address, file, type));
        WriteCatalog();
        return this;
    }

    public ContentEngine Add(string address, string file, string type, string content)
        => Add(address, file, type, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Steps frames until the condition holds; fails after a bounded wait.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        // The limit is 20 seconds of wall-clock time, while engine time moves 1/60 s per pass
        // however long the pass takes.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
            Runtime.RunFrame(1f / 60f);
            // Gives background work a chance to progress between frames, so the loop does not
            // spin.
            Thread.Sleep(1);
        }
    }

    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    public static byte[] Png(int width, int height, Orvane.Engine.Rendering.Color32 fill)
    {
        var texture = new Orvane.Engine.Rendering.Texture2D(width, height);
        // One colour per pixel is needed, so a 4 by 2 image takes an array of 8.
        texture.SetPixels32(Enumerable.Repeat(fill, width * height).ToArray());
        return texture.EncodeToPng();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the teardown, so a second Dispose returns early even if the first one threw.
        _disposed = true;
        Runtime.Shutdown();
        AssetSystem.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A worker may still hold a file for a moment; the temp directory is cleaned by the OS.
        }
    }

    private void WriteCatalog()
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new
        {
            entries = _entries.Select(e => new { address = e.Address, file = e.File, type = e.Type }),
        });
        // The file has to be written first, because Load reads the catalog back from the
        // directory.
        File.WriteAllText(Path.Combine(AssetsDirectory, AssetCatalog.FileName), json);
        AssetSystem.Initialize(AssetCatalog.Load(AssetsDirectory));
    }
}
