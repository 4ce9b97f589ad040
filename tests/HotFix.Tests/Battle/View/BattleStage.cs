using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.HotFix.Tests.UI.StandardViews;

namespace Orvane.HotFix.Tests.Battle.View;

/// <summary>
/// The game's packages and managers on a headless stage of a chosen design size, an empty battle
/// bus, a seeded random generator, and helpers to open the battle and step it; everything is put back on dispose.
/// </summary>
internal sealed class BattleStage : IDisposable
{
    private readonly GuiRoot? _resized;
    private readonly BattleBusScope _bus = new();

    public BattleStage(float width = 1080, float height = 1920)
    {
        // Enemy pictures, hit points and (through the battle's table) start positions repeat from run to run.
        RandomHelper.Seed(20261224);
        if (width != GuiContentScaler.DefaultDesignWidth || height != GuiContentScaler.DefaultDesignHeight)
        {
            Views.Root.Detach();
            _resized = GuiRoot.Attach(Views.Stage.Runtime, new GuiContentScaler(width, height));
        }
    }

    public StandardViewStage Views { get; } = new();

    public GuiRoot Root => _resized ?? Views.Root;

    public BattleView? View { get; private set; }

    /// <summary>Shows the battle through the view manager and lets the stage events arrive.</summary>
    public BattleView Open()
    {
        View = Mgr.viewManager.ShowView<BattleView>();
        Frames(1, 0f);
        return View;
    }

    /// <summary>Steps the engine and the module's timers (and so the battle) by <paramref name="delta"/> seconds per frame.</summary>
    public void Frames(int count, float delta = 0.1f) => Views.Frames(count, delta);

    /// <summary>An enemy added through the spawn timer's action, moved to <paramref name="at"/>; speed 0 keeps it there.</summary>
    public EnemyUnit Enemy(Vector2 at, int hp = 1000, float speed = 0f)
    {
        var view = View ?? throw new InvalidOperationException("Open the battle first.");
        view.OnGenerateEnemyTimer();
        var unit = view.enemies[^1];
        unit.unitData.tilePos = at;
        unit.unitData.hp = hp;
        unit.unitData.maxHp = hp;
        unit.unitData.speed = speed;
        unit.SyncData();
        return unit;
    }

    /// <summary>Keeps the tower from shooting on its own: it reaches nothing.</summary>
    public void HoldFire() => View!.engine.tower.range = 0;

    /// <summary>Floating labels on the battle view, by their text.</summary>
    public List<string> PopupTexts() =>
        View!.children.OfType<GuiLabel>().Where(l => l.Name == "PopupText001").Select(l => l.Text).ToList();

    public int Tips() => Root.Children.Count(c => c.Name == "Message");

    public void Dispose()
    {
        if (View is { isInitialized: true } view && !view.displayObject.IsDisposed)
        {
            view.Dispose();
        }
        Mgr.Timer?.StopAll();
        _resized?.Detach();
        Views.Dispose();
        _bus.Dispose();
        RandomHelper.Seed(RandomHelper.getRandomSeed());
    }
}
