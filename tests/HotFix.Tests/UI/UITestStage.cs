/*
 * Builds a disposable headless game environment for UI tests. The constructor copies assets into a
 * unique temporary directory, writes a catalog for them, starts the runtime on a recording
 * backend, and then attaches the GUI root and loads the test package. Tests advance time
 * themselves with Frames, and Dispose takes everything down and deletes the directory.
 */
using Orvane.Testing;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Orvane.Skeletal;

namespace Orvane.HotFix.Tests.UI;

/// <summary>A headless engine on temporary directories: the test UI package, the hero skeleton in the catalog, a root attached.</summary>
internal sealed class UITestStage : IDisposable
{
    /// <summary>
    /// Catalog address of the hero skeleton; the constructor writes the matching entry and LoadHero
    /// asks for it, so both must use this constant.
    /// </summary>
    public const string Hero = "role/hero-pro/hero-pro_SkeletonData";

    public UITestStage()
    {
        // The GUID keeps stages from sharing files when test classes run in parallel.
        Root = Path.Combine(Path.GetTempPath(), "orvane-hotfix-ui-tests", Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(Root, "assets");
        var fui = Path.Combine(assets, "Resources", "fui");
        Directory.CreateDirectory(fui);
        // The UI package comes from the test's own output directory, whereas the hero and city
        // files are read from the repository's assets.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "fui")))
        {
            File.Copy(file, Path.Combine(fui, Path.GetFileName(file)));
        }
        var hero = Path.Combine(assets, "Content", "role", "hero-pro");
        Directory.CreateDirectory(hero);
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryRoot(), "assets", "Content", "role", "hero-pro")))
        {
            File.Copy(file, Path.Combine(hero, Path.GetFileName(file)));
        }
        // The main city's walker and its name plate, as the game ships them.
        Copy("Content/city/walk.json", "Content/city/walker.controller.json", "Content/demo/hero_atlas.json", "Content/demo/hero_atlas.png",
            "Resources/city/plate.png", "Resources/city/crest.png");
        // The catalog must exist before AssetCatalog.Load reads it below. Files under Resources
        // get no entry here; only Content files are given addresses.
        File.WriteAllText(Path.Combine(assets, AssetCatalog.FileName), $$"""
            { "entries": [
              { "address": "{{Hero}}", "file": "Content/role/hero-pro/hero-pro_SkeletonData.json", "type": "SkeletonData" },
              { "address": "{{CityWalk.TEMPLATE}}", "file": "Content/city/walk.json", "type": "SceneObject" },
              { "address": "{{CityWalk.CONTROLLER}}", "file": "Content/city/walker.controller.json", "type": "AnimatorController" },
              { "address": "demo/hero_atlas", "file": "Content/demo/hero_atlas.json", "type": "SpriteAtlas" } ] }
            """);
        Backend = new RecordingBackend(1080, 1920);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = assets,
            PersistentDataDirectory = Path.Combine(Root, "data"),
            Backend = Backend,
            WriteLogFile = false,
        });
        // Registered ahead of any load, so that the catalog's SkeletonData entry can be decoded
        // when LoadHero requests it.
        SkeletonAsset.RegisterDecoder();
        AssetSystem.Initialize(AssetCatalog.Load(assets));
        Stage = GuiRoot.Attach(Runtime);
        Package = GuiPackage.AddPackage("fui/Test");
    }

    public string Root { get; }

    /// <summary>
    /// Paths are relative to assets on both sides, so the layout is kept. File.Copy throws if the
    /// target exists, so a file may be listed only once.
    /// </summary>
    private void Copy(params string[] files)
    {
        foreach (var file in files)
        {
            var target = Path.Combine(Root, "assets", file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(RepositoryRoot(), "assets", file), target);
        }
    }

    public RecordingBackend Backend { get; }

    public EngineRuntime Runtime { get; }

    public GuiRoot Stage { get; }

    public GuiPackage Package { get; }

    /// <summary>
    /// Runs frames synchronously with a fixed delta, so results do not depend on the clock; 60
    /// frames at the default add up to about one second.
    /// </summary>
    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>
    /// Blocks until the load ends; a null result becomes an exception carrying the handle's own
    /// error message.
    /// </summary>
    public SkeletonAsset LoadHero()
    {
        var handle = AssetSystem.LoadAssetAsync<SkeletonAsset>(Hero);
        return handle.WaitForCompletion() ?? throw new InvalidOperationException(handle.OperationException?.Message);
    }

    public void Dispose()
    {
        // The GUI and the kept assets are released while the runtime is still up, and the
        // directory goes last because the runtime works on it.
        Stage.Detach();
        GuiPackage.RemoveAllPackages();
        // The city's walker template is kept in group 0; it dies with this runtime.
        ResourceManager.Instance.ReleaseAll(0);
        Runtime.Shutdown();
        try
        {
            // An IOException, for example from a file still held open, is swallowed so that
            // leftover temporary files do not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive root until a directory holds Orvane.sln.
        // Parent is null above the root, which ends the loop and leads to the exception.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the test directory.");
    }
}
