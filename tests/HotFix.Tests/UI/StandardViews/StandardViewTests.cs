/*
 * Drives the game's standard views end to end on the real UI packages: alerts, tips, the HUD, the
 * rotating disc, loading, the main city, login and package reload. Each test creates its own
 * StandardViewStage, shows a view through its static method or Mgr.viewManager, runs frames so
 * that it enters the stage, then clicks buttons and checks the result. Some effects are immediate
 * and others need a frame, so the places where Frames is called, or left out, are part of what is
 * tested. Work tied to real time or to a transition's end is awaited with FramesUntil.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Pellam;

namespace Orvane.HotFix.Tests.UI.StandardViews;

public class AlertAndTipTests
{
    /// <summary>
    /// An alert offers only OK and selects controller page 0; a confirm adds Cancel and selects
    /// page 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, OptionType.OK)]
    [InlineData(true, 1, OptionType.OK | OptionType.Cancel)]
    public void Alert_and_confirm_show_their_buttons_and_OK_closes_before_the_callback(bool confirm, int state, OptionType type)
    {
        using var stage = new StandardViewStage();
        var calls = new List<(OptionType Option, bool OnStage)>();
        AlertView? view = null;
        // The callback reads view, which is assigned only when the Show call returns; that works
        // because it runs on a later click. It notes whether the alert is still on stage at that
        // moment.
        void Callback(OptionType o) => calls.Add((o, view!.displayObject.OnStage));

        view = confirm ? AlertView.ShowConfirm("确定", Callback) : AlertView.ShowAlert("确定", Callback);
        stage.Frames(1);

        Assert.True(view.isDialog);
        Assert.Equal(type, view.showType);
        Assert.Equal(confirm, view.displayCancel);
        Assert.Equal(state, view.ctrlState!.SelectedIndex);
        Assert.Equal(confirm, view.btnCancel!.Visible);
        Assert.Equal("确定", view.textMessage!.Text);
        Assert.True(view.displayObject.OnStage);

        StandardViewStage.Click(view.btnOK);
        stage.Frames(1);

        // The false was recorded inside the callback, which proves that the alert had left the
        // stage before its answer was delivered.
        Assert.Equal([(OptionType.OK, false)], calls);
        Assert.False(view.displayObject.OnStage);
        // Closing only takes the alert off the stage: the manager keeps the same instance for the
        // next Show call.
        Assert.Same(view, Mgr.viewManager.GetView<AlertView>());
    }

    /// <summary>
    /// The window's own close button carries no option, so the answer depends on the type shown:
    /// Cancel when a cancel button was offered, otherwise Closed.
    /// </summary>
    [Theory]
    [InlineData(false, OptionType.Closed)]
    [InlineData(true, OptionType.Cancel)]
    public void The_window_close_button_answers_cancel_or_closed(bool confirm, OptionType expected)
    {
        using var stage = new StandardViewStage();
        var calls = new List<OptionType>();
        var view = confirm ? AlertView.ShowConfirm("确定", calls.Add) : AlertView.ShowAlert("确定", calls.Add);
        stage.Frames(1);

        // This button belongs to the window around the view, so it is reached through the
        // manager's dialog entry and not through the view's fields.
        var closeButton = Mgr.viewManager.GetDialog(view)!.window.CloseButton;
        StandardViewStage.Click(closeButton);
        stage.Frames(1);

        Assert.Equal([expected], calls);
        Assert.False(view.displayObject.OnStage);
        Assert.Same(view, Mgr.viewManager.GetView<AlertView>());
    }

    [Fact]
    public void A_second_alert_reuses_the_open_one_and_replaces_message_type_and_callback()
    {
        // The first alert is still open when the second is requested, so its type, text and
        // callback are replaced in place.
        using var stage = new StandardViewStage();
        var calls = new List<string>();
        var first = AlertView.ShowConfirm("one", o => calls.Add("first " + o));
        stage.Frames(1);

        var second = AlertView.ShowAlert("two", o => calls.Add("second " + o));
        stage.Frames(1);

        Assert.Same(first, second);
        Assert.Equal("two", second.textMessage!.Text);
        Assert.Equal(OptionType.OK, second.showType);
        Assert.Equal(0, second.ctrlState!.SelectedIndex);
        StandardViewStage.Click(second.btnOK);
        stage.Frames(1);
        // The confirm's callback must be dropped without being called: one click gives one answer,
        // and only to the latest caller.
        Assert.Equal(["second OK"], calls);
    }

    [Fact]
    public void Cancel_reports_Cancel_and_a_callback_may_show_the_alert_again()
    {
        using var stage = new StandardViewStage();
        // Counts the OK listeners of an alert that was never shown, as the baseline for the leak
        // check at the end.
        var idle = AlertView.CreateInstance().btnOK!.OnClick.Count;
        var calls = new List<OptionType>();
        // The callback shows the alert again while the first answer is still being delivered. Had
        // closing come after the callback, it would take the new message down too.
        var view = AlertView.ShowConfirm("first", o =>
        {
            calls.Add(o);
            AlertView.ShowAlert("again", calls.Add);
        });
        stage.Frames(1);

        StandardViewStage.Click(view.btnCancel);
        stage.Frames(1);

        Assert.Equal([OptionType.Cancel], calls);
        Assert.True(view.displayObject.OnStage);
        Assert.Equal("again", view.textMessage!.Text);
        StandardViewStage.Click(view.btnOK);
        stage.Frames(1);
        // The second answer goes to the second callback only; the first one would have added
        // another entry and reopened the alert.
        Assert.Equal([OptionType.Cancel, OptionType.OK], calls);
        // The listeners were removed on exit and added once on each enter.
        Assert.Equal(idle, view.btnOK!.OnClick.Count);
    }

    [Fact]
    public void Two_tips_stay_at_the_same_place_until_their_transitions_end_then_are_destroyed()
    {
        using var stage = new StandardViewStage();
        var info = MessageTips.Show("这是一条提示信息");
        var error = MessageTips.Show("这是一条错误信息", MessageTips.Type.Error);
        stage.Frames(1);

        // Tips are not stacked: both sit at half the root's width and at y 300, as direct children
        // of the root.
        foreach (var tip in new[] { info, error })
        {
            Assert.True(tip.displayObject.OnStage);
            Assert.Same(stage.Root, tip.parent);
            Assert.Equal(new Vector2(stage.Root.Width / 2f, 300f), tip.xy);
        }
        Assert.Equal("这是一条提示信息", info.title);
        Assert.Equal(0, info.ctrlState!.SelectedIndex);
        Assert.Equal(1, error.ctrlState!.SelectedIndex);
        Assert.True(info.t0!.IsPlaying);

        // A tip has no close call in this test; the end of its transition t0 must dispose it and
        // take it out of the root.
        stage.FramesUntil(() => info.displayObject.IsDisposed && error.displayObject.IsDisposed);
        Assert.DoesNotContain(info.displayObject, stage.Root.Children);
        Assert.DoesNotContain(error.displayObject, stage.Root.Children);
    }

    [Fact]
    public void A_tip_of_an_unknown_type_fails_when_it_reaches_the_stage()
    {
        using var stage = new StandardViewStage();
        // Covers both the Show call and the frame, because the type is evaluated only once the tip
        // reaches the stage.
        var error = Record.Exception(() =>
        {
            MessageTips.Show("?", (MessageTips.Type)7);
            stage.Frames(1);
        });
        // The failure may come out as an exception or be caught by the engine and logged, so the
        // message is looked for in whichever place has it.
        var message = error?.Message ?? string.Join("\n", stage.Logs.Select(l => l.Text));
        Assert.Contains("Not supported message type: 7", message);
    }
}

public class HudAndDiscTests
{
    /// <summary>
    /// Page 1 of the controller is the waiting state and page 0 the visible HUD. A timer id other
    /// than 0 means that the delay is still running.
    /// </summary>
    [Fact]
    public void The_HUD_waits_half_a_second_before_showing()
    {
        using var stage = new StandardViewStage();
        var hud = HUDView.Show();
        stage.Frames(1);
        Assert.Equal(1, hud.ctrlState!.SelectedIndex);
        Assert.NotEqual(0, hud.delayDisplayTimer);

        // With 0.1 seconds a frame, this makes 0.4 seconds in all, still short of the half second;
        // the next three frames reach 0.7, so the timer has fired and cleared its id.
        stage.Frames(3);
        Assert.Equal(1, hud.ctrlState.SelectedIndex);
        stage.Frames(3);
        Assert.Equal(0, hud.ctrlState.SelectedIndex);
        Assert.Equal(0, hud.delayDisplayTimer);

        HUDView.Remove();
        stage.Frames(1);
        Assert.False(hud.displayObject.OnStage);
        // The same view is shown again and must go back to page 1, or the second HUD would appear
        // without its delay.
        HUDView.Show();
        stage.Frames(1);
        Assert.Equal(1, hud.ctrlState.SelectedIndex);
    }

    [Fact]
    public void A_HUD_removed_early_never_shows_and_its_timer_is_stopped()
    {
        using var stage = new StandardViewStage();
        var hud = HUDView.Show();
        stage.Frames(1);
        // The id is kept here because the view resets its field to 0 on removal, and the timer
        // itself must be looked up afterwards.
        var timer = hud.delayDisplayTimer;
        Assert.NotNull(Mgr.Timer.GetTimer(timer));

        HUDView.Remove();
        // Ten frames are one full second, well past the delay, so a timer left running would have
        // switched the page by now.
        stage.Frames(10);

        Assert.Equal(0, hud.delayDisplayTimer);
        Assert.Null(Mgr.Timer.GetTimer(timer));
        Assert.Equal(1, hud.ctrlState!.SelectedIndex);
    }

    /// <summary>
    /// Each row holds the requested count, the count after clamping to 2 to 6, and the x, y pairs
    /// expected. Image i stands at the angle i * 360 / count on a circle of radius 160: with six
    /// images the second is at 60 degrees, so x is 160 * cos 60 = 80 and y is 160 * sin 60 =
    /// 138.5641.
    /// </summary>
    public static TheoryData<int, int, float[]> DiscCases => new()
    {
        { 1, 2, [160, 0, -160, 0] },
        { 9, 6, [160, 0, 80, 138.5641f, -80, 138.5641f, -160, 0, -80, -138.5641f, 80, -138.5641f] },
        { 4, 4, [160, 0, 0, 160, -160, 0, 0, -160] },
        { 3, 3, [160, 0, -80, 138.5641f, -80, -138.5641f] },
    };

    [Theory]
    [MemberData(nameof(DiscCases))]
    public void SetN_clamps_the_count_and_spreads_the_images_on_the_circle(int n, int count, float[] xy)
    {
        using var stage = new StandardViewStage();
        huanraojupan disc = GuiPackage.CreateObjectFromUrl(huanraojupan.URL);
        Assert.Equal(2, disc.count);

        disc.SetN(n);

        Assert.Equal(count, disc.count);
        Assert.Equal(count, disc.ctrlState!.SelectedIndex);
        // All six images exist at every count, in name order; SetN places and shows the first ones
        // and hides the rest.
        Assert.Equal(["a", "b", "c", "d", "e", "f"], disc.items.Select(i => i!.Name));
        // The expected array is flat, so image i has its x at 2 * i and its y right after it.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(xy[2 * i], disc.items[i]!.X, 0.01f);
            Assert.Equal(xy[2 * i + 1], disc.items[i]!.Y, 0.01f);
            Assert.True(disc.items[i]!.Visible);
        }
        Assert.All(disc.items.Skip(count), item => Assert.False(item!.Visible));
    }

    [Fact]
    public void The_disc_turns_as_frames_pass()
    {
        using var stage = new StandardViewStage();
        huanraojupan disc = GuiPackage.CreateObjectFromUrl(huanraojupan.URL);
        stage.Root.AddChild(disc.displayObject);
        // One frame on stage before the first reading, so that the comparison covers only rotation
        // made while the disc is already shown.
        stage.Frames(1);
        var before = disc.displayObject.Rotation;
        stage.Frames(5);
        Assert.True(disc.t0!.IsPlaying);
        Assert.NotEqual(before, disc.displayObject.Rotation);
    }

    [Fact]
    public void A_part_of_the_wrong_kind_is_a_type_error_naming_it()
    {
        using var stage = new StandardViewStage();
        // A graph stands under the name of an expected part. Create has to reject it while binding
        // the parts and put the name in the message, so that a wrong package can be traced.
        var wrong = new GuiComponent();
        wrong.AddChild(new GuiGraph { Name = "a" });
        var error = Assert.Throws<InvalidCastException>(() => huanraojupan.Create(wrong));
        Assert.Contains("'a'", error.Message);
    }
}

public class LoadingAndMainCityTests
{
    /// <summary>
    /// Follows the start-up path: loading page, mock login, start button, main city, and finally a
    /// change of name and language there.
    /// </summary>
    [Fact]
    public void Loading_logs_in_then_start_leads_to_the_main_city_with_the_players_name()
    {
        using var stage = new StandardViewStage();
        var loading = Mgr.viewManager.ShowView<LoadingView>("Hello");
        stage.Frames(1);
        Assert.Equal(0, loading.ctrlState!.SelectedIndex);
        Assert.False(loading.btnStart!.Visible);
        Assert.Equal("Orvane " + Application.Version, ((GuiTextField)loading.GetChild("version")!).Text);

        // The login answers after a delay in real time, so a fixed number of quick frames would
        // not do; page 1 marks the point where the start button is offered.
        stage.FramesUntil(() => loading.ctrlState.SelectedIndex == 1);

        Assert.Equal(100f, loading.barLoading!.Value);
        Assert.True(loading.btnStart.Visible);
        Assert.Equal("Tarnwell", GameData.actorPlayer.name);
        // Only the end of the line is compared, since the logger may put its own text in front.
        Assert.Contains(stage.Logs, l => l.Text.EndsWith("Player name:    Tarnwell"));

        StandardViewStage.Click(loading.btnStart);
        stage.Frames(1);

        // Unlike an alert, the loading view is destroyed when it closes, and the manager forgets
        // it.
        Assert.True(loading.displayObject.IsDisposed);
        Assert.Null(Mgr.viewManager.GetView<LoadingView>());
        var city = Mgr.viewManager.GetView<MainCityView>();
        Assert.NotNull(city);
        Assert.True(city.displayObject.OnStage);
        Assert.Equal("Tarnwell", city.textName!.Text);

        Mgr.Lang.currentLanguage = Language.ChineseSimplified;
        // One click has two effects here: the label is shown in the language just chosen and the
        // player is renamed. No frame runs before the checks, so both must reach the view at once.
        StandardViewStage.Click(city.btnTest001);
        Assert.Equal("玩家名：", city.textNameLabel!.Text);
        Assert.Equal("Hello", city.textName.Text);
        Assert.Equal("Hello", GameData.actorPlayer.name);
    }

    [Fact]
    public void Main_city_buttons_show_tips_alerts_and_the_HUD_without_duplicating_handlers()
    {
        using var stage = new StandardViewStage();
        GameData.UpdatePlayer(new Player { name = "Vell" });
        var city = Mgr.viewManager.ShowView<MainCityView>();
        stage.Frames(1);
        // Listener counts while the view is on stage, to be compared after it is closed and opened
        // again.
        var counts = new[] { city.btn001!.OnClick.Count, city.btnTest001!.OnClick.Count };
        city.Close();
        stage.Frames(1);
        // Leaving the stage removes the view's own click listener, exactly one; if that were
        // missed, reopening would answer each click twice.
        Assert.Equal(counts[1] - 1, city.btnTest001.OnClick.Count);
        Mgr.viewManager.ShowView<MainCityView>();
        stage.Frames(1);

        Assert.Equal(counts, new[] { city.btn001.OnClick.Count, city.btnTest001.OnClick.Count });
        var before = stage.Root.NumChildren;
        StandardViewStage.Click(city.btn001);
        StandardViewStage.Click(city.btn002);
        // Each tip is added to the root within the click itself, so two more children are there
        // before any frame runs.
        Assert.Equal(before + 2, stage.Root.NumChildren);

        StandardViewStage.Click(city.btn004);
        stage.Frames(1);
        var alert = Mgr.viewManager.GetView<AlertView>()!;
        Assert.Equal("这条提示信息有两个按钮，分别是取消和确定。", alert.textMessage!.Text);
        Assert.Equal(1, alert.ctrlState!.SelectedIndex);
        // Cancel is answered by the city's own callback, which is visible only through the line it
        // logs.
        StandardViewStage.Click(alert.btnCancel);
        stage.Frames(1);
        Assert.Contains(stage.Logs, l => l.Text.EndsWith("type:    Cancel"));

        StandardViewStage.Click(city.btn005);
        stage.Frames(1);
        var hud = Mgr.viewManager.GetView<HUDView>()!;
        Assert.True(hud.displayObject.OnStage);
        // Nothing in the test removes the HUD, so the button's handler must also arrange for it to
        // go away.
        stage.FramesUntil(() => !hud.displayObject.OnStage);
    }

    [Fact]
    public void The_main_city_follows_name_changes_while_on_stage()
    {
        using var stage = new StandardViewStage();
        var player = new Player { name = "Vell" };
        GameData.UpdatePlayer(player);
        var city = Mgr.viewManager.ShowView<MainCityView>();
        stage.Frames(1);

        player.name = "Orin";
        // The test raises the notification itself; the view reads the name in its handler, so the
        // text is right without another frame.
        player.Notify(Player.NAME_CHANGED);

        Assert.Equal("Orin", city.textName!.Text);
    }

    [Fact]
    public void The_main_city_walker_patrols_under_a_world_canvas_name_plate_of_the_player()
    {
        using var stage = new StandardViewStage();
        var player = new Player { name = "Vell", level = 7 };
        GameData.UpdatePlayer(player);
        var city = Mgr.viewManager.ShowView<MainCityView>();
        // The walker's content is not ready at once, and Widgets may give null until then; the
        // pattern simply fails to match on null or on an empty list and keeps waiting.
        stage.FramesUntil(() => CityWalk.Widgets(city.cityWalk!) is { texts: [{ Text: "Vell" }, ..] });

        var holder = city.cityWalk!.NativeObject!;
        var canvas = holder.GetComponent<Orvane.Engine.UI.Canvas>()!;
        // The canvas lives in world space but uses the Gui stage's camera, so the plate is drawn
        // in the Gui pass.
        Assert.Equal((Orvane.Engine.UI.CanvasRenderMode.WorldSpace, GuiStage.Camera), (canvas.RenderMode, canvas.WorldCamera));
        var widgets = CityWalk.Widgets(city.cityWalk)!;
        Assert.Equal(["Vell", "Lv.7"], widgets.texts.Select(t => t.Text));
        Assert.All(widgets.images, image => Assert.NotNull(image.Sprite));
        // A decoration: the pointer goes through the plate to whatever is under it.
        Assert.All(widgets.images.Concat<Orvane.Engine.UI.Widget>(widgets.texts), w => Assert.False(w.RaycastTarget));
        var walker = Assert.Single(widgets.objs);
        // The animator can exist before its controller is there, so its movement is measured only
        // once the controller is set.
        stage.FramesUntil(() => walker.GetComponent<Orvane.Engine.Animation.Animator>()!.Controller is not null);

        // The plate rides on the walker, which walks along the plaza.
        var start = walker.Transform.LocalPosition.X;
        // Ten frames of 0.1 seconds make one second, in which the walker has to cover more than 50
        // units to the right.
        stage.Frames(10);
        Assert.True(walker.Transform.LocalPosition.X > start + 50f, $"the walker stayed near x {start}");
        // The name text sits two levels below the walker, so the plate moves along without being
        // positioned separately.
        Assert.Same(walker.Transform, widgets.texts[0].Transform.Parent!.Parent);

        // Drawn by the Gui stage camera where the graph puts it (the stage is 1080 x 1920 pixels, y
        // down): the plate's 320 x 64 picture centred over the walker, its bottom 0.56 walker units
        // (160 pixels each) above the walker's feet.
        var plateTexture = widgets.images[0].Sprite!.Texture;
        // The backend's calls mix everything drawn, so the plate's picture is picked out by its
        // texture, and the vertices of those calls give its rectangle on screen.
        var drawn = stage.Stage.Backend.Calls.Where(c => ReferenceEquals(c.Texture, plateTexture)).SelectMany(c => c.Vertices).ToList();
        Assert.NotEmpty(drawn);
        var (left, right) = (drawn.Min(v => v.Position.X), drawn.Max(v => v.Position.X));
        var (top, bottom) = (drawn.Min(v => v.Position.Y), drawn.Max(v => v.Position.Y));
        var feetX = CityWalk.Place.X + walker.Transform.LocalPosition.X;
        Assert.Equal((feetX - 160f, feetX + 160f), (left, right), (a, b) => Math.Abs(a.Item1 - b.Item1) < 1f && Math.Abs(a.Item2 - b.Item2) < 1f);
        // The lower edge is 0.56 * 160 = 89.6 pixels above Place.Y and the upper edge another 64
        // higher. With Place.Y at 1000 that would be 910.4 and 846.4; one pixel of deviation is
        // allowed.
        Assert.Equal((CityWalk.Place.Y - 89.6f - 64f, CityWalk.Place.Y - 89.6f), (top, bottom), (a, b) => Math.Abs(a.Item1 - b.Item1) < 1f && Math.Abs(a.Item2 - b.Item2) < 1f);

        player.name = "Orin";
        player.Notify(Player.NAME_CHANGED);
        Assert.Equal("Orin", widgets.texts[0].Text);

        // Scene content is drawn at its graph's place in the Gui tree: a modal alert's dimming layer
        // draws after it, over it.
        var calls = stage.Stage.Backend.Calls;
        // Runs a frame and gives the position of the plate's first draw call, or -1 if it was not
        // drawn. It reads the list fetched above, which the backend fills again for each frame.
        int PlateDraw()
        {
            stage.Frames(1);
            return calls.FindIndex(c => ReferenceEquals(c.Texture, plateTexture));
        }
        var alert = AlertView.Show("!", OptionType.OK, null);
        var plate = PlateDraw();
        // A lower index is drawn earlier and so lies underneath. The lower bound 0 rejects a plate
        // that was not drawn, and a missing dimming layer gives -1 as the upper bound, which fails
        // too.
        Assert.InRange(plate, 0, calls.FindIndex(c => c.Vertices.Any(v => v.Color == GuiRoot.ModalLayerColor)));
        alert.Close(true);
    }

    [Fact]
    public void The_login_box_is_a_dialog_whose_OK_shows_a_tip()
    {
        using var stage = new StandardViewStage();
        var login = Mgr.viewManager.ShowView<LoginView>();
        stage.Frames(1);
        Assert.True(login.isDialog);
        var before = stage.Root.NumChildren;

        StandardViewStage.Click(login.btnOK);

        Assert.Equal(before + 1, stage.Root.NumChildren);
        // The newest child is the topmost one, and the tip is added there during the click; the
        // loose type check also accepts classes derived from GuiLabel.
        var tip = Assert.IsType<GuiLabel>(stage.Root.GetChildAt(stage.Root.NumChildren - 1), exactMatch: false);
        Assert.Equal(LoginView.TipText, tip.Title);
    }

    [Fact]
    public void A_reloaded_package_rebuilds_the_open_views_built_from_it()
    {
        using var stage = new StandardViewStage();
        GameData.UpdatePlayer(new Player { name = "Vell" });
        var city = Mgr.viewManager.ShowView<MainCityView>();
        var alert = AlertView.ShowAlert("hello", null);
        // The alert is already open, so this call returns that same instance, and Close leaves it
        // cached but off the stage.
        AlertView.ShowAlert("hello", null).Close();
        stage.Frames(1);
        // This is the copy below the stage's own root, so the edit does not touch the repository's
        // package.
        var file = Path.Combine(stage.Stage.Root, "assets", "Resources", "fui", "Main.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"王城\"", "\"新王城\"", StringComparison.Ordinal));

        GuiPackage.ReloadPackage("fui/Main");
        stage.Frames(1);

        var rebuilt = Mgr.viewManager.GetView<MainCityView>();
        Assert.NotNull(rebuilt);
        // The view is replaced and not updated in place, so references taken before the reload
        // point to a disposed view and have to be fetched again from the manager.
        Assert.NotSame(city, rebuilt);
        Assert.True(city.displayObject.IsDisposed);
        Assert.True(rebuilt.displayObject.OnStage);
        Assert.Equal("新王城", ((GuiTextField)rebuilt.GetChild("city")!).Text);
        // The rebuilt view must be filled from GameData again, not only created from the new
        // package.
        Assert.Equal("Vell", rebuilt.textName!.Text);
        // The alert, closed and built from other packages, is kept as it was.
        Assert.Same(alert, Mgr.viewManager.GetView<AlertView>());
    }
}
