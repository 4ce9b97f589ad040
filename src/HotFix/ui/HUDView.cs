/*
 * Drives a two-step display through ctrlState: entering selects page 1 and starts a timer, and
 * when the timer fires the page becomes 0. Leaving stops a timer that is still pending. Show needs
 * ViewManager.Shared to be set, while Remove does nothing without it.
 */
using Orvane.Gui;
using Orvane.Gui.Packages;

namespace HotFix_Orvane;

/// <summary>A busy indicator: it blocks input at once and shows itself after half a second.</summary>
public class HUDView : UIView
{
    public const string URL = "ui://gackl1xbmqudy";
    public const float DisplayDelay = 0.5f;

    public GuiController? ctrlState;
    public GuiTransition? t0;

    /// <summary>The id of the running display-delay timer; 0 when none runs.</summary>
    public int delayDisplayTimer;

    public static HUDView CreateInstance()
    {
        var view = new HUDView();
        view.InitWrapObject(GuiPackage.CreateObject(Constant.UI_COMMON, "HUDView"));
        return view;
    }

    /// <exception cref="InvalidOperationException">No view manager is set.</exception>
    public static HUDView Show() =>
        (ViewManager.Shared ?? throw new InvalidOperationException("Cannot show the HUD: ViewManager.Shared is not set.")).ShowView<HUDView>();

    public static void Remove() => ViewManager.Shared?.CloseView<HUDView>(false);

    protected override void OnConstruct()
    {
        ctrlState = GetController("ctrlState");
        t0 = GetTransition("t0");
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        SetState(1);
        // Main.Update advances this timer and skips it while the game is paused, so the delay
        // stands still then.
        delayDisplayTimer = Mgr.Timer.Once(DisplayDelay, OnDelayDisplay);
    }

    protected override void OnExit()
    {
        base.OnExit();
        // Without this stop, a HUD closed within 0.5 s would still have its page switched after
        // leaving.
        if (delayDisplayTimer != 0)
        {
            Mgr.Timer.Stop(delayDisplayTimer);
        }
        delayDisplayTimer = 0;
    }

    private void OnDelayDisplay()
    {
        // The timer has fired, so its id is cleared and OnExit has nothing left to stop.
        delayDisplayTimer = 0;
        SetState(0);
    }

    private void SetState(int index)
    {
        if (ctrlState is not null)
        {
            ctrlState.SelectedIndex = index;
        }
    }
}
