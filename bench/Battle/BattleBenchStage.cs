/*
 * Starts a headless engine on the repository's assets and shows the battle view, so that a
 * benchmark only has to call Frames. The constructor goes in order of need: engine, asset
 * catalogue, GUI root, packages, managers, view. Dispose starts with the view and stops the engine
 * only after the GUI is gone. Packages, managers and BattleDataBus are static state that outlives
 * the object, so one stage has to be disposed before the next is built.
 */
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Backends;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Orvane.Skeletal;

namespace Orvane.Bench.Battle;

/// <summary>
/// A headless engine on the repository's assets with the game's Basic, Common and Battle packages,
/// the module's managers and the battle view shown; frames advance the engine and the module's
/// timer manager together, as the module's host does.
/// </summary>
internal sealed class BattleBenchStage : IDisposable
{
    public const float Delta = 1f / 60f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "orvane-bench", Guid.NewGuid().ToString("N"));

    public BattleBenchStage()
    {
        var assets = Path.Combine(RepositoryRoot(), "assets");
        Directory.CreateDirectory(_data);
        Runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = assets,
            PersistentDataDirectory = _data,
            Backend = new NullBackend(1080, 1920),
            WriteLogFile = false,
        });
        SkeletonAsset.RegisterDecoder();
        AssetSystem.Initialize(AssetCatalog.Load(assets));
        Root = GuiRoot.Attach(Runtime);
        foreach (var name in new[] { "Basic", "Common", "Battle" })
        {
            GuiPackage.AddPackage("fui/" + name);
        }
        Mgr.Initialize();
        View = Mgr.viewManager.ShowView<BattleView>();
        // Two frames run here, so callers get a view that the engine and the timers have already
        // been through.
        Frames(2);
    }

    public EngineRuntime Runtime { get; }

    public GuiRoot Root { get; }

    public BattleView View { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(Delta);
            // RunFrame is followed by the timer pass with the same delta; the battle's own step
            // hangs on this event and would stand still without it.
            Mgr.Timer.timerUpdateEvent(Delta);
        }
    }

    public void Dispose()
    {
        View.Dispose();
        Mgr.Timer.StopAll();
        Root.Detach();
        GuiPackage.RemoveAllPackages();
        Runtime.Shutdown();
        // The bus keeps its lists after the view is gone, so units left here would turn up in the
        // next battle of this process.
        BattleDataBus.Instance.towers.Clear();
        BattleDataBus.Instance.enemies.Clear();
        Directory.Delete(_data, recursive: true);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the binaries to the nearest directory holding Orvane.sln. Parent is null
        // above the root, which ends the loop and leads to the exception.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the benchmark directory.");
    }
}
