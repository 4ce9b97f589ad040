using System.Diagnostics;
using HotFix_Orvane;
using HotFix_Orvane.Battle;
using BattleUnit = HotFix_Orvane.Battle.BattleUnit;
using EnemyUnit = HotFix_Orvane.Battle.EnemyUnit;
using HotFix_Orvane.Manager;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Skeletal;

namespace Orvane.HotFix.Tests.Battle.Physics;

/// <summary>
/// A headless engine on the game's own content with real physics, a "BattleMap" object, the shared
/// frame timer and templates loaded through the asset system; fixed input axes when set.
/// </summary>
public class PhysicsBattleStage : BattleBusScope, IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "orvane-physics-battle-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string, Action<SceneObject?>> _loader = BaseAnimation.SceneObjectLoader;
    private readonly Func<string, float> _axes = BattleUnit.AxisSource;
    private readonly TimerMgr _timer = Mgr.Timer;

    public PhysicsBattleStage()
    {
        var assets = Path.Combine(RepositoryRoot(), "assets");
        Runtime = EngineRuntime.Start(new EngineOptions { AssetsDirectory = assets, PersistentDataDirectory = _data, WriteLogFile = false });
        SkeletonAsset.RegisterDecoder();
        AssetSystem.Initialize(AssetCatalog.Load(assets));
        EngineLog.MessageLogged += OnLogged;
        Map = new SceneObject(HotFix_Orvane.Battle.Battle.MAP_OBJECT);
        Mgr.Timer = new TimerMgr();
        BaseAnimation.SceneObjectLoader = (res, callback) =>
            AssetSystem.InstantiateAsync(res).Completed += h => callback(h.Status == AssetStatus.Succeeded ? h.Result : null);
    }

    public EngineRuntime Runtime { get; }

    public SceneObject Map { get; }

    public List<string> Logged { get; } = [];

    /// <summary>Fixes the input axes at (<paramref name="h"/>, <paramref name="v"/>).</summary>
    public static void Axes(float h, float v) => BattleUnit.AxisSource = axis => axis == "Horizontal" ? h : v;

    /// <summary>One frame of 1/60 s, then one pass of the shared timer as the module's update does.</summary>
    public void Frame()
    {
        Runtime.RunFrame(1f / 60f);
        Mgr.Timer.timerUpdateEvent(1f / 60f);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, bounded by ten seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException(what + " did not happen within ten seconds of frames.");
            }
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the unit's animation object is in and its skeleton is set up.</summary>
    public void UntilReady(BaseAnimation unit, string what) =>
        FramesUntil(() => unit.animation is { IsInitialized: true }, what + " loaded");

    public new void Dispose()
    {
        EngineLog.MessageLogged -= OnLogged;
        BaseAnimation.SceneObjectLoader = _loader;
        BattleUnit.AxisSource = _axes;
        Mgr.Timer = _timer;
        // What group 0 keeps (the main city's walker template among it) dies with this runtime.
        ResourceManager.Instance.ReleaseAll(0);
        Runtime.Shutdown();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
        base.Dispose();
    }

    private void OnLogged(LogLevel level, string text) => Logged.Add(text);

    private static string RepositoryRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("Orvane.sln not found above the test directory.");
    }
}
