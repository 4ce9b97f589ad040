/*
 * Ties the city's widgets to the current player and to the test actions. OnConstruct binds the
 * parts and starts loading the walker's content, whose plate arrives later, so the name is written
 * from three places: on entry, when the plate is ready, and on a NAME_CHANGED notice. All three go
 * through ShowPlayerName, which reads GameData.actorPlayer and throws if no player is stored. The
 * player must therefore be set before this view enters.
 */
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane;

/// <summary>The main city: the player's name, a walker with the player's name plate, and the test buttons for tips, alerts, the HUD and the battle.</summary>
public class MainCityView : UIView
{
    public const string URL = "ui://ixv2wvmec2f80";
    public const int HudTestMilliseconds = 3000;
    public const string MUSIC = "sound/bgm_city";

    private static readonly IReadOnlyList<string> s_notices = [Player.NAME_CHANGED];

    public GuiTextField? textNameLabel;
    public GuiTextField? textName;
    public GuiButton? btnTest001;
    public GuiButton? btnBattle;
    public GuiButton? btn001;
    public GuiButton? btn002;
    public GuiButton? btn003;
    public GuiButton? btn004;
    public GuiButton? btn005;
    public GuiGraph? cityWalk;

    public static MainCityView CreateInstance()
    {
        var view = new MainCityView();
        view.InitWrapObject(GuiPackage.CreateObject("Main", "MainCityView"));
        return view;
    }

    /// <summary>
    /// Lists the notice names this view handles; a case added to HandleNotification needs its name
    /// in s_notices too.
    /// </summary>
    public override IReadOnlyList<string> InterestedNotifications => s_notices;

    public override void HandleNotification(Notice notice)
    {
        if (notice.name == Player.NAME_CHANGED)
        {
            ShowPlayerName();
        }
    }

    protected override void OnConstruct()
    {
        textNameLabel = ViewParts.Child<GuiTextField>(this, "textNameLabel");
        textName = ViewParts.Child<GuiTextField>(this, "textName");
        btnTest001 = ViewParts.Child<GuiButton>(this, "btnTest001");
        btnBattle = ViewParts.Child<GuiButton>(this, "btnBattle");
        btn001 = ViewParts.Child<GuiButton>(this, "btn001");
        btn002 = ViewParts.Child<GuiButton>(this, "btn002");
        btn003 = ViewParts.Child<GuiButton>(this, "btn003");
        btn004 = ViewParts.Child<GuiButton>(this, "btn004");
        btn005 = ViewParts.Child<GuiButton>(this, "btn005");
        HotFix_Orvane.Battle.PhysicsBattleView.AddEntryButton(this);
        // The graph comes back at once but its content loads separately, so OnCityWalkReady fills
        // the plate when it arrives.
        cityWalk = CityWalk.Add(this, OnCityWalkReady);
    }

    /// <exception cref="InvalidOperationException">No player is stored yet.</exception>
    protected override void OnEnter()
    {
        base.OnEnter();
        SoundUtils.ChangeBGSound(MUSIC);
        // Before the walker's content has loaded this writes only the text field, as
        // CityWalk.ShowPlayer returns early when it finds no plate.
        ShowPlayerName();
        btnTest001?.OnClick.Add(OnTestButton);
        btnBattle?.OnClick.Add(OnBattleButton);
        btn001?.OnClick.Add(OnInfoTip);
        btn002?.OnClick.Add(OnErrorTip);
        btn003?.OnClick.Add(OnAlert);
        btn004?.OnClick.Add(OnConfirm);
        btn005?.OnClick.Add(OnBusy);
    }

    protected override void OnExit()
    {
        base.OnExit();
        btnTest001?.OnClick.Remove(OnTestButton);
        btnBattle?.OnClick.Remove(OnBattleButton);
    }

    /// <summary>
    /// Rereads the player on each call instead of keeping a copy, so a player replaced through
    /// GameData.UpdatePlayer is picked up the next time it runs.
    /// </summary>
    private void ShowPlayerName()
    {
        var player = GameData.actorPlayer;
        if (textName is not null)
        {
            textName.Text = player.name;
        }
        if (cityWalk is not null)
        {
            CityWalk.ShowPlayer(cityWalk, player);
        }
    }

    // The plate arrives a frame or more after the view entered; it shows the player from then on.
    private void OnCityWalkReady()
    {
        // Off stage the write is skipped, since no player may be stored yet; the next OnEnter
        // fills the plate instead.
        if (displayObject.OnStage)
        {
            ShowPlayerName();
        }
    }

    private void OnTestButton(GuiEventContext context)
    {
        if (textNameLabel is not null)
        {
            textNameLabel.Text = Mgr.Lang.Get("Player Name:");
        }
        var player = GameData.actorPlayer;
        // Changes the shared player object, so the name must be set before Notify:
        // HandleNotification reads it back from there.
        player.name = "Hello";
        player.Notify(Player.NAME_CHANGED);
    }

    private void OnBattleButton(GuiEventContext context) => Mgr.viewManager.ShowView<BattleView>();

    private static void OnInfoTip() => MessageTips.Show("这是一条提示信息", MessageTips.Type.Info);

    private static void OnErrorTip() => MessageTips.Show("这是一条错误信息", MessageTips.Type.Error);

    private static void OnAlert() => AlertView.Show("只有确定的提示信息", OptionType.OK, LogOption);

    /// <summary>
    /// The two flags are combined with a bitwise or, which asks for both buttons in one value.
    /// </summary>
    private static void OnConfirm() => AlertView.Show("这条提示信息有两个按钮，分别是取消和确定。", OptionType.OK | OptionType.Cancel, LogOption);

    private static void OnBusy()
    {
        HUDView.Show();
        // Removal is due after 3000 ms and the HUD shows itself after 0.5 s, so it is visible for
        // about 2.5 s; the returned value is discarded because nothing waits for it.
        _ = TimeHelper.Delay(HudTestMilliseconds, HUDView.Remove);
    }

    private static void LogOption(OptionType option) => Log.Debug("type:", option);
}
