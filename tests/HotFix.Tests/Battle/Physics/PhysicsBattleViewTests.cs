using HotFix_Orvane;
using HotFix_Orvane.Battle;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace Orvane.HotFix.Tests.Battle.Physics;

/// <summary>The scene battle reached through its view, on the game's own scenes, packages and content.</summary>
public sealed class PhysicsBattleViewTests : PhysicsBattleStage, IDisposable
{
    private readonly GuiRoot _root;

    public PhysicsBattleViewTests()
    {
        _root = GuiRoot.Attach(Runtime);
        foreach (var package in HotFix_Orvane.Main.Packages)
        {
            GuiPackage.AddPackage(package);
        }
        Mgr.Initialize();
        GameData.UpdatePlayer(new Player { id = 1, name = "Tester" });
    }

    // Re-implemented (see the class's interface list) so the runner calls this one, which detaches the root.
    public new void Dispose()
    {
        ViewManager.Shared = null;
        GameData.ClearPlayer();
        GuiPackage.RemoveAllPackages();
        _root.Detach();
        base.Dispose();
    }

    [Fact]
    public void The_city_button_leads_in_the_hero_switches_off_what_it_runs_into_and_back_leads_home()
    {
        Axes(0f, 0f);
        var city = Mgr.viewManager.ShowView<MainCityView>();
        Frame();
        city.GetChild(PhysicsBattleView.ENTRY_BUTTON)!.DispatchEvent(GuiEvents.Click);
        Frame();
        Assert.True(city.displayObject.IsDisposed);
        var view = Mgr.viewManager.GetView<PhysicsBattleView>()!;
        var battle = view.battle!;
        UntilReady(battle.hero!, "hero");
        UntilReady(battle.enemy!, "enemy");

        var map = SceneObject.Find(HotFix_Orvane.Battle.Battle.MAP_OBJECT)!;
        Assert.Equal(["Ground", battle.hero!.sceneObject.Name, battle.enemy!.sceneObject.Name], Enumerable.Range(0, map.Transform.ChildCount).Select(i => map.Transform.GetChild(i).SceneObject.Name));
        Assert.NotNull(view.btnBack);
        Assert.True(view.displayObject.OnStage);

        Axes(1f, 1f); // up and to the right, where the enemy stands
        var enemyFigure = battle.enemy.animation!.SceneObject;
        FramesUntil(() => !enemyFigure.ActiveSelf, "the hero reaching the enemy");
        Assert.Contains(Logged, l => l.EndsWith("onCollisionEvent:    " + enemyFigure.Name));

        Axes(0f, 0f);
        view.btnBack!.DispatchEvent(GuiEvents.Click);
        Frames(2);

        Assert.True(view.displayObject.IsDisposed);
        Assert.Null(SceneObject.Find(HotFix_Orvane.Battle.Battle.MAP_OBJECT));
        Assert.True(Mgr.viewManager.GetView<MainCityView>()!.displayObject.OnStage);
        // The battle no longer steps: its frame step left the shared timer.
        Assert.DoesNotContain(Mgr.Timer.onUpdate?.GetInvocationList() ?? [], d => d.Target == battle);
    }
}
