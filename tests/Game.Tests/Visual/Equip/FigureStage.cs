/*
 * Gives the equipment tests a running engine without a real display, together with captured logs,
 * a UI root and ready-made hero and knight assets. The constructor starts the engine, registers
 * the two decoders and loads the catalogue, so Hero and Knight can be called at once. Time moves
 * when a test calls Frames. Dispose undoes the setup and resets the static asset and log state for
 * the next test.
 */
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Game.Tests.Host;
using Orvane.Gui;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Visual.Equip;

/// <summary>A headless 1080 × 1920 engine on the repository's content, with a UI root and the hero at hand.</summary>
internal sealed class FigureStage : IDisposable
{
    public const string HeroAddress = "role/hero-pro/hero-pro_SkeletonData";
    public const string KnightAddress = "equip/knight";

    private readonly string _root = Directory.CreateTempSubdirectory("orvane-equip-").FullName;
    /// <summary>
    /// Handles opened by Knight, kept so that Dispose can release them; callers get the config
    /// alone and need not release anything.
    /// </summary>
    private readonly List<AssetHandle<EquipConfigAsset>> _configs = [];

    public FigureStage()
    {
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = HostEngine.RepoAssets,
            PersistentDataDirectory = Path.Combine(_root, "data"),
            Backend = new NullBackend(1080, 1920),
            WriteLogFile = false,
        });
        Log = new LogCapture();
        SkeletonAsset.RegisterDecoder();
        EquipConfigAsset.RegisterDecoder();
        AssetSystem.Initialize(AssetCatalog.Load(HostEngine.RepoAssets));
        Root = GuiRoot.Attach(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public LogCapture Log { get; }

    public GuiRoot Root { get; }

    public static string HeroFile => Path.Combine(HostEngine.RepoAssets, "Content", "role", "hero-pro", "hero-pro_SkeletonData.json");

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level is LogLevel.Error).Select(e => e.Text);

    /// <summary>
    /// Each frame advances by delta seconds, so Frames(5, 0.05f) runs a quarter of a second.
    /// </summary>
    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(delta);
        }
    }

    /// <summary>A hero figure (a fresh asset of its own) playing "idle".</summary>
    public AnimatedSkeleton Hero(string name = "hero")
    {
        var figure = new SceneObject(name).AddComponent<AnimatedSkeleton>();
        figure.AnimationName = "idle";
        figure.Initialize(SkeletonAsset.LoadFile(HeroFile));
        return figure;
    }

    /// <summary>The knight equipment set loaded by address (weapon, head, body).</summary>
    public EquipConfigAsset Knight()
    {
        var handle = AssetSystem.LoadAssetAsync<EquipConfigAsset>(KnightAddress);
        _configs.Add(handle);
        var config = handle.WaitForCompletion();
        // Fails here with the loader's own message, rather than later on a null config.
        Assert.True(handle.Status == AssetStatus.Succeeded, handle.OperationException?.Message);
        return config!;
    }

    public void Dispose()
    {
        // Handles go back while the engine is still running, before Shutdown below.
        foreach (var handle in _configs)
        {
            AssetSystem.Release(handle);
        }
        Root.Detach();
        Runtime.Shutdown();
        Log.Dispose();
        AssetSystem.Initialize(AssetCatalog.Empty(_root));
        Pellam.Log.SetLevel(Pellam.Log.Level.ALL);
        // A temporary directory that cannot be deleted must not turn a passed test into a failed
        // one.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
