using HotFix_Orvane;
using Orvane.HotFix.Tests.Battle;
using Orvane.HotFix.Tests.Battle.View;
using Orvane.HotFix.Tests.UI.StandardViews;

namespace Orvane.HotFix.Tests.UI;

/// <summary>
/// Whole headless frames of the module's screens on the game's packages (engine frame, Gui pass
/// and draw list, the module's timer pass with the battle's frame step) after a warm-up.
/// </summary>
public class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData("loading")]
    [InlineData("main city")]
    [InlineData("battle with 100 enemies")]
    public void After_warm_up_a_frame_allocates_nothing_on_the_main_thread(string screen)
    {
        using var battle = new BattleStage();
        var stage = battle.Views;
        switch (screen)
        {
            case "loading":
                Mgr.viewManager.ShowView<LoadingView>("Hello");
                break;
            case "main city":
                Mgr.viewManager.ShowView<MainCityView>();
                break;
            default:
                var view = battle.Open();
                for (var i = 0; i < BattleView.MaxEnemies; i++)
                {
                    view.OnGenerateEnemyTimer();
                }
                foreach (var enemy in view.enemies)
                {
                    enemy.unitData.speed = 0f; // held on the ring: nothing reaches the tower, so no pop-ups
                }
                break;
        }
        stage.Frames(240, 1f / 60f);
        stage.Stage.Backend.Record = false; // the test backend's own copies of the draw calls are not the frame's

        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Frames(120, 1f / 60f);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        Assert.True(perFrame == 0, $"{screen}: {perFrame:F1} bytes per frame");
    }
}
