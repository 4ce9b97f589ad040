/*
 * Drives GuiWindow on a headless test stage through showing, centring, closing and reordering. The
 * first test follows one modal window through taps and records its events; the second looks only
 * at the order of the stage's children. Both rest on the modal layer, a child of the stage that
 * exists while a modal window is shown and takes the taps meant for what lies below.
 */
using System.Numerics;

namespace Orvane.Gui.Tests;

public sealed class WindowTests
{
    [Fact]
    public void AModalWindowCentresBlocksWhatIsBelowAndClosesWithItsCloseButton()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        stage.Stage.AddChild(main);
        var window = new GuiWindow { Modal = true };
        var log = new List<string>();
        window.Initialized += () => log.Add("init");
        window.Shown += () => log.Add("shown");
        window.Hidden += () => log.Add("hidden");
        window.ContentPane = (GuiComponent)stage.Package.CreateObject("Panel");
        var belowClicks = 0;
        ((GuiButton)main.GetChild("btnOK")!).OnClick.Add(() => belowClicks++);

        window.Show();
        window.Center();
        Assert.True(window.IsShowing);
        Assert.True(stage.Stage.HasModalWindow);
        Assert.Equal((600f, 400f), (window.Width, window.Height));
        // The window takes its size from the content pane, and centring on the 1080 x 1920 stage
        // gives (1080 - 600) / 2 = 240 and (1920 - 400) / 2 = 760.
        Assert.Equal((240f, 760f), (window.X, window.Y));
        Assert.IsType<GuiButton>(window.CloseButton);

        // btnOK of the view lies outside the window: the modal layer takes the tap.
        stage.Tap(new Vector2(460, 1170));
        Assert.Equal(0, belowClicks);
        var okInWindow = 0;
        ((GuiButton)window.ContentPane!.GetChild("btnOK")!).OnClick.Add(() => okInWindow++);
        stage.Tap(new Vector2(240 + 300, 760 + 340));
        Assert.Equal(1, okInWindow);

        // The close button sits at (400, 0) in the frame.
        stage.Tap(new Vector2(240 + 500, 760 + 40));
        Assert.False(window.IsShowing);
        Assert.False(stage.Stage.HasModalWindow);
        // This point lies where the window stood (x 240 to 840, y 760 to 1160), so the click
        // arrives only if both the window and its modal layer are gone.
        stage.Tap(new Vector2(460, 930));
        Assert.Equal(1, belowClicks);

        window.Show();
        window.Hide();
        // Initialisation happens at the first Show only; showing the window again adds just
        // "shown".
        Assert.Equal(["init", "shown", "hidden", "shown", "hidden"], log);
    }

    [Fact]
    public void TheModalLayerStaysRightBelowTheTopModalWindow()
    {
        using var stage = new GuiTestStage();
        var plain = new GuiWindow();
        plain.SetSize(10, 10);
        var modal = new GuiWindow { Modal = true };
        modal.SetSize(10, 10);
        plain.Show();
        modal.Show();
        // The two windows are recognised by reference, and other children by name, which is how
        // the layer shows up in the list.
        var names = stage.Stage.Children.Select(c => c == plain ? "plain" : c == modal ? "modal" : c.Name).ToArray();
        Assert.Equal(["plain", "ModalLayer", "modal"], names);
        plain.BringToFront();
        names = stage.Stage.Children.Select(c => c == plain ? "plain" : c == modal ? "modal" : c.Name).ToArray();
        // Raising the plain window above the modal one must not pull the layer along, or the modal
        // window itself would be blocked.
        Assert.Equal(["ModalLayer", "modal", "plain"], names);
        modal.Hide();
        Assert.DoesNotContain(stage.Stage.Children, c => c.Name == "ModalLayer");
    }
}
