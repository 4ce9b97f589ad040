/*
 * Runs the path from the first screen to the city. Entering fills the bar, the full bar starts
 * Login, and a good reply stores the player in GameData before page 1 of ctrlState is selected.
 * The start button then closes this view and shows MainCityView, which reads that stored player on
 * entry, so the order matters. A failed login is logged and leaves the page as it was.
 */
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane;

/// <summary>The first screen: fills its bar, logs in with the test account, then offers the start button.</summary>
public class LoadingView : UIView
{
    public const string URL = "ui://x4owttmfg8ar3";
    public const float BarDuration = 0.5f;

    public GuiController? ctrlState;
    public GuiProgressBar? barLoading;
    public GuiButton? btnStart;

    /// <summary>The running or last login step, started when the bar is full.</summary>
    public Task? loginTask { get; private set; }

    public static LoadingView CreateInstance()
    {
        var view = new LoadingView();
        view.InitWrapObject(GuiPackage.CreateObject("Loading", "LoadingView"));
        return view;
    }

    protected override void OnConstruct()
    {
        ctrlState = GetController("ctrlState");
        barLoading = ViewParts.Child<GuiProgressBar>(this, "barLoading");
        btnStart = ViewParts.Child<GuiButton>(this, "btnStart");
        btnStart?.OnClick.Add(OnStartButton);
        if (ViewParts.Child<GuiTextField>(this, "version") is { } version)
        {
            version.Text = "Orvane " + Orvane.Engine.Application.Version;
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        // With no bar there is no tween to wait for, so the login starts at once.
        if (barLoading is null)
        {
            loginTask = Login();
            return;
        }
        barLoading.TweenValue(100f, BarDuration).OnComplete(() => loginTask = Login());
    }

    private async Task Login()
    {
        // Nobody awaits loginTask here, so the catch below logs failures that would otherwise go
        // unnoticed.
        try
        {
            var reply = await GameService.Login(TestAccount.userName, TestAccount.password);
            if (!reply.ok || reply.message is null)
            {
                Log.Error("Login failed:", reply.error?.message ?? "the reply holds no player");
                return;
            }
            // Must come before any other view opens, because GameData.actorPlayer throws while no
            // player is stored.
            GameData.UpdatePlayer(reply.message);
            Log.Debug("Player name:", reply.message.name);
            // The view may have been disposed while the reply was awaited, so its controller is
            // touched only if it still exists.
            if (ctrlState is not null && !displayObject.IsDisposed)
            {
                ctrlState.SelectedIndex = 1;
            }
            DeveloperViews.OpenRequested(this);
        }
        catch (Exception e)
        {
            Log.Error("Login failed:", e.ToString());
        }
    }

    private void OnStartButton(GuiEventContext context)
    {
        Close(true);
        Mgr.viewManager.ShowView<MainCityView>();
    }
}
