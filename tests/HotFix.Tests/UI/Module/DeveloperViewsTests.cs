/*
 * Checks that DeveloperViews.Apply carries out what DeveloperOptions asks for: a seed that makes
 * battles repeat, and a view to open after the login. The options are static, so a test sets them
 * first and then calls Apply, and the class resets them before and after each test. The seed is
 * judged by the enemies a BattleEngine generates, the view by running LoadingView on a
 * StandardViewStage.
 */
using HotFix_Orvane;
using HotFix_Orvane.Manager;
using Orvane.HotFix.Tests.Battle;
using Orvane.HotFix.Tests.UI.StandardViews;
using Pellam;

namespace Orvane.HotFix.Tests.UI.Module;

public sealed class DeveloperViewsTests : BattleBusScope, IDisposable
{
    /// <summary>
    /// Offers the engine a timer manager and nothing else. If generating enemies began to touch
    /// units, attacks or number popups, the test would fail with NotImplementedException.
    /// </summary>
    private sealed class RulesOnlyHost : IBattleManager
    {
        public TimerMgr timerMgr { get; } = new();

        public BattleUnit? GetBattleUnit(UnitData unitData) => throw new NotImplementedException();

        public void StartAttack(UnitData attacker) => throw new NotImplementedException();

        public void PopupNumber(BattleUnit unit, int num) => throw new NotImplementedException();
    }

    public DeveloperViewsTests() => DeveloperOptions.Reset();

    /// <summary>
    /// Hides the base Dispose; because the class lists IDisposable again, the interface call lands
    /// here and the base must be called explicitly. The new random seed keeps a fixed one from
    /// carrying over into later tests.
    /// </summary>
    public new void Dispose()
    {
        DeveloperOptions.Reset();
        RandomHelper.Seed(RandomHelper.getRandomSeed());
        base.Dispose();
    }

    /// <summary>
    /// Apply must come before the engine generates anything, so that the draws start from the seed.
    /// Eight enemies are reduced to tuples, which compare by value and let two battles be compared
    /// as lists.
    /// </summary>
    private static List<(int Hp, float X, float Y)> SeededBattle(int seed)
    {
        DeveloperOptions.Seed = seed;
        DeveloperViews.Apply();
        var engine = new BattleEngine();
        engine.Init(new RulesOnlyHost());
        return [.. Enumerable.Range(0, 8).Select(_ => engine.GenerateEnemy()).Select(e => (e.hp, e.tilePos.X, e.tilePos.Y))];
    }

    [Fact]
    public void A_seed_makes_the_battle_repeat_and_another_seed_changes_it()
    {
        var first = SeededBattle(1234);
        var again = SeededBattle(1234);
        var other = SeededBattle(99);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Guards the comparison itself: enemies all placed on one spot would repeat without any
        // use of the seed for their positions.
        Assert.True(first.Select(e => (e.X, e.Y)).Distinct().Count() > 1, "the enemies all stand on one spot");
    }

    [Fact]
    public void The_view_asked_for_opens_after_the_login_instead_of_the_start_button()
    {
        using var stage = new StandardViewStage();
        DeveloperOptions.OpenView = nameof(MainCityView);
        DeveloperViews.Apply();
        Assert.Null(DeveloperOptions.OpenViewError);
        var loading = Mgr.viewManager.ShowView<LoadingView>("Hello");

        // The login takes an unknown number of frames, so the stage runs until the city view
        // exists, then one more frame before the loading view is checked.
        stage.FramesUntil(() => Mgr.viewManager.GetView<MainCityView>() is not null);
        stage.Frames(1);

        Assert.True(loading.displayObject.IsDisposed);
        Assert.True(Mgr.viewManager.GetView<MainCityView>()!.displayObject.OnStage);
        Assert.Equal("Tarnwell", Mgr.viewManager.GetView<MainCityView>()!.textName!.Text);
    }

    [Fact]
    public void An_unknown_view_is_reported_with_the_known_ones_and_leaves_the_loading_view()
    {
        using var stage = new StandardViewStage();
        DeveloperOptions.OpenView = "NoSuchView";
        Assert.Null(DeveloperOptions.OpenViewError); // not known before the module reported its views
        DeveloperViews.Apply();

        var error = DeveloperOptions.OpenViewError;
        Assert.NotNull(error);
        Assert.StartsWith("Unknown view 'NoSuchView' for --open-view; known views: ", error);
        foreach (var view in new[] { nameof(LoadingView), nameof(MainCityView), nameof(LoginView) })
        {
            Assert.Contains(view, error);
        }
        // The base class UIView must not be offered as a view that can be opened.
        Assert.DoesNotContain(nameof(UIView) + ",", error);

        var loading = Mgr.viewManager.ShowView<LoadingView>("Hello");
        // With the name refused, the loading view goes on to its state 1 as in a normal start and
        // stays open.
        stage.FramesUntil(() => loading.ctrlState!.SelectedIndex == 1);
        Assert.False(loading.displayObject.IsDisposed);
        Assert.Null(Mgr.viewManager.GetView<MainCityView>());
    }
}
