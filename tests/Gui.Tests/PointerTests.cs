/*
 * Checks how pointer input fed to a test stage becomes presses, clicks, rollovers, long presses
 * and button sounds, and in what order listeners hear of them. Every test but the last calls
 * Build, attaches listeners that count or log, drives the pointer and compares the result; the
 * last works on a bare dispatcher without a stage. The two sound tests change static settings in
 * GuiSounds and GuiConfig, which outlive the stage, so they put them back in a finally block.
 */
using System.Numerics;
using Orvane.Gui.Events;

namespace Orvane.Gui.Tests;

public sealed class PointerTests
{
    /// <summary>
    /// The caller owns the returned stage and must dispose it, which the tests do with a using
    /// variable. The default size makes one design unit one screen pixel, so tests can pass design
    /// positions such as (540, 940) straight to Tap.
    /// </summary>
    private static (GuiTestStage Stage, GuiComponent Main, GuiButton Button) Build(int width = 1080, int height = 1920)
    {
        var stage = new GuiTestStage(width, height);
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        stage.Stage.AddChild(main);
        stage.Frames(1);
        return (stage, main, (GuiButton)main.GetChild("btnOK")!);
    }

    [Fact]
    public void AClickBubblesFromTheButtonToTheRootUnlessStopped()
    {
        var (stage, main, button) = Build();
        using var _ = stage;
        var seen = new List<string>();
        button.OnClick.Add(c => seen.Add($"button:{((GuiObject)c.Initiator!).Name}"));
        main.OnClick.Add(() => seen.Add("main"));
        stage.Stage.OnClick.Add(c => seen.Add($"root:{((GuiObject)c.Sender!).Name}"));

        stage.Tap(new Vector2(540, 940));
        Assert.Equal(["button:btnOK", "main", "root:GuiRoot"], seen);

        seen.Clear();
        // This listener joins the logging one already on the button, so the button still logs.
        // Stopping only ends the climb to main and the root.
        button.OnClick.Add(c => c.StopPropagation());
        stage.Tap(new Vector2(540, 940));
        Assert.Equal(["button:btnOK"], seen);

        seen.Clear();
        // Nothing touchable lies under this point, so not even the listener on the root runs.
        stage.Tap(new Vector2(5, 1900));
        Assert.Empty(seen);
    }

    /// <summary>
    /// Row two drags 80 right and 30 down but stays on the button, so it still clicks. The last two
    /// rows have only the release or only the press off the button, and neither may click.
    /// </summary>
    [Theory]
    [InlineData(540, 940, 540, 940, true)]
    [InlineData(540, 940, 620, 970, true)]
    [InlineData(540, 940, 900, 100, false)]
    [InlineData(900, 100, 540, 940, false)]
    public void AClickNeedsPressAndReleaseOverTheButton(float downX, float downY, float upX, float upY, bool clicked)
    {
        var (stage, _, button) = Build();
        using var __ = stage;
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        stage.Pointer(new Vector2(downX, downY), true);
        stage.Pointer(new Vector2(upX, upY), false);
        Assert.Equal(clicked ? 1 : 0, clicks);
        // Holds for every row, so a release away from the button must clear the pressed state too.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AQuickTapInsideOneFrameIsDeliveredInOrderWithItsClick()
    {
        var (stage, _, button) = Build();
        using var __ = stage;
        var seen = new List<string>();
        button.OnPointerDown.Add(() => seen.Add("down"));
        button.OnPointerUp.Add(() => seen.Add("up"));
        button.OnClick.Add(() => seen.Add("click"));
        stage.QuickTap(new Vector2(540, 940));
        Assert.Equal(["down", "up", "click"], seen);
        Assert.False(button.IsPressed);
        // Two idle frames must not deliver any of the three events again.
        stage.Frames(2);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void RollOverAndOutFollowThePointerAcrossNestedObjects()
    {
        var (stage, main, button) = Build();
        using var __ = stage;
        var seen = new List<string>();
        button.OnRollOver.Add(() => seen.Add("button over"));
        button.OnRollOut.Add(() => seen.Add("button out"));
        main.OnRollOver.Add(() => seen.Add("main over"));
        main.OnRollOut.Add(() => seen.Add("main out"));
        // With main opaque, the first point at (5, 1900) would already count as over main, and
        // "main over" would not come together with "button over".
        main.Opaque = false;
        stage.Pointer(new Vector2(5, 1900), false);
        stage.Pointer(new Vector2(540, 940), false);
        // A move from one point of the button to another changes no hovered object, so it logs
        // nothing. Entering runs from the outer object to the inner one, leaving the other way
        // round.
        stage.Pointer(new Vector2(560, 950), false);
        stage.Pointer(new Vector2(5, 1900), false);
        Assert.Equal(["main over", "button over", "button out", "main out"], seen);
    }

    [Theory]
    [InlineData(0f, 40, true)]
    [InlineData(0f, 20, false)]
    [InlineData(60f, 40, false)]
    public void ALongPressNeedsThePointerHeldStill(float moveBy, int frames, bool expected)
    {
        var (stage, main, button) = Build();
        using var __ = stage;
        var longPresses = 0;
        var clicks = 0;
        // The listener sits on main, so the event has to bubble up from the button. A wrong
        // initiator adds 100 instead of 1, which fails the final comparison whether or not a long
        // press was expected.
        main.OnLongPress.Add(c => longPresses += ReferenceEquals(c.Initiator, button) ? 1 : 100);
        button.OnClick.Add(() => clicks++);
        stage.Pointer(new Vector2(540, 940), true);
        for (var i = 0; i < frames; i++)
        {
            stage.Pointer(new Vector2(540 + moveBy, 940), true);
        }
        stage.Pointer(new Vector2(540 + moveBy, 940), false);
        Assert.Equal(expected ? 1 : 0, longPresses);
        // One click is expected in every row: a long press does not use up the click, and a shift
        // of 60 to x = 600 still releases over the button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonClickPlaysTheButtonsSound()
    {
        var (stage, _, button) = Build();
        using var __ = stage;
        Assert.Same(stage.Package!.GetItem("s0")!.Sound, button.Sound);
        var audio = (Engine.Backends.NullBackend)stage.Backend;
        // The test takes 1 as the first sound the backend starts and 2 as the next, so asking for
        // 2 after a later tap shows whether that tap made a sound.
        Assert.False(audio.IsPlaying(1));
        stage.Tap(new Vector2(540, 940));
        Assert.True(audio.IsPlaying(1));

        // Interface sounds switched off, or at no volume, stay quiet.
        GuiSounds.Enabled = false;
        try
        {
            stage.Tap(new Vector2(540, 940));
            Assert.False(audio.IsPlaying(2));
        }
        finally
        {
            GuiSounds.Enabled = true;
        }
        // The result tells whether a sound was started: false at volume 0, true at 0.5 once sounds
        // are enabled again.
        Assert.False(GuiSounds.PlayOneShot(button.Sound, 0f));
        Assert.True(GuiSounds.PlayOneShot(button.Sound, 0.5f));
    }

    [Fact]
    public void AButtonWithoutASoundPlaysTheConfiguredButtonSound()
    {
        var (stage, _, button) = Build();
        using var __ = stage;
        var audio = (Engine.Backends.NullBackend)stage.Backend;
        // Take the sound from the button before clearing it; the other way round the configured
        // sound would be null and the tap silent.
        GuiConfig.ButtonSound = button.Sound;
        button.Sound = null;
        try
        {
            stage.Tap(new Vector2(540, 940));
            Assert.True(audio.IsPlaying(1));

            GuiConfig.ButtonSoundVolume = 0f;
            stage.Tap(new Vector2(540, 940));
            Assert.False(audio.IsPlaying(2));
        }
        finally
        {
            GuiConfig.Reset();
        }
    }

    [Fact]
    public void UntouchableHiddenAndOutsideObjectsAreNotHit()
    {
        var (stage, main, button) = Build();
        using var _ = stage;
        var clicks = 0;
        button.OnClick.Add(() => clicks++);

        // Each flag is set back before the next one is changed, so each tap has a single reason to
        // miss. The tap at the end, with all flags restored, shows that the misses came from the
        // flags and not from the position.
        button.Touchable = false;
        stage.Tap(new Vector2(540, 940));
        button.Touchable = true;
        main.Touchable = false;
        stage.Tap(new Vector2(540, 940));
        main.Touchable = true;
        button.Visible = false;
        stage.Tap(new Vector2(540, 940));
        Assert.Equal(0, clicks);

        button.Visible = true;
        stage.Tap(new Vector2(540, 940));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HitTestingFollowsTheContentScalerOnALetterboxedScreen()
    {
        // 1080 x 1080: scale 0.5625, the design area centred with bars left and right.
        var (stage, _, button) = Build(1080, 1080);
        using var _ = stage;
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var scaler = stage.Stage.ContentScaler;
        var centre = scaler.DesignToScreen(new Vector2(540, 940));
        stage.Tap(centre);
        Assert.Equal(1, clicks);
        // The design area is 1080 x 0.5625 = 607.5 pixels wide, leaving bars of 236.25. Design x
        // 540 lands on pixel 540, but 420 lands on 236.25 + 236.25 = 472.5, just off the button.
        stage.Tap(scaler.DesignToScreen(new Vector2(420, 940)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersAddedOrRemovedWhileDispatchingCountFromTheNextDispatch()
    {
        var dispatcher = new GuiEventDispatcher();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            dispatcher.RemoveEventListener("e", First);
            dispatcher.AddEventListener("e", Second);
        }
        void Third() => calls.Add("third");
        dispatcher.AddEventListener("e", First);
        // Adding the same listener twice keeps one entry, since "first" is logged once below.
        dispatcher.AddEventListener("e", First);
        dispatcher.AddEventListener("e", Third);

        dispatcher.DispatchEvent("e");
        // First removes itself while the list is being walked, yet Third is not skipped, and
        // Second waits for the next dispatch, where it runs after Third.
        Assert.Equal(["first", "third"], calls);
        calls.Clear();
        dispatcher.DispatchEvent("e", 42);
        Assert.Equal(["third", "second"], calls);

        GuiEventContext? seen = null;
        dispatcher.AddEventListener("data", c => seen = c);
        dispatcher.DispatchEvent("data", 7, "me");
        Assert.Equal((7, "me", (object)dispatcher), (seen!.Data, seen.Initiator, seen.Sender!));
    }
}
