/*
 * Tests the dialogs that the view manager opens for views marked as dialogs, from showing and
 * hiding to destroying and centring. Each test shows a PanelDialog through the manager, fetches
 * its Dialog with GetDialog, and checks the window against the view's recorded steps. Stage events
 * such as enter arrive with a frame, so tests run one before reading those steps.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Gui;

namespace Orvane.HotFix.Tests.UI.Views;

public sealed class DialogTests : IDisposable
{
    private readonly ViewStage _views = new();

    public void Dispose() => _views.Dispose();

    [Fact]
    public void ADialogViewOpensCentredInOneModalWindowBuiltOnce()
    {
        var manager = _views.Manager;
        var view = manager.ShowView<PanelDialog>("a");
        var dialog = manager.GetDialog(view);
        Assert.NotNull(dialog);
        var window = dialog.window;
        Assert.True(window.Modal);
        Assert.True(window.IsShowing);
        Assert.Same(_views.Root, dialog.root);
        Assert.Same(view.component, window.ContentPane);
        Assert.Same(window, view.parent);
        // With a 600 by 400 panel on a 1080 by 1920 root, the window sits at (240, 760).
        Assert.Equal(new Vector2((1080f - 600f) / 2f, (1920f - 400f) / 2f), window.XY);
        Assert.True(_views.Root.HasModalWindow);
        _views.Frames(1);
        // The refresh is recorded before the enter, because data is applied by the show while
        // entering waits for the frame.
        Assert.Equal(["construct", "refresh a", "enter"], view.Steps);

        // A second show with new data must return the same view and dialog and add no further
        // window.
        Assert.Same(view, manager.ShowView<PanelDialog>("b"));
        Assert.Same(dialog, manager.GetDialog(view));
        Assert.Single(_views.Root.Windows);
        Assert.Null(manager.GetDialog(null));
    }

    [Fact]
    public void TheCloseButtonOnlyHidesTheDialogAndTheNextShowReusesIt()
    {
        var manager = _views.Manager;
        var view = manager.ShowView<PanelDialog>();
        var dialog = manager.GetDialog(view)!;
        _views.Frames(1);
        var closeButton = dialog.window.CloseButton;
        Assert.NotNull(closeButton);
        Assert.Equal(1, closeButton.OnClick.Count);

        // Tapping takes the window off the root and the view records its exit, yet nothing is
        // disposed and the manager still returns the view.
        _views.Tap(closeButton);
        Assert.False(dialog.window.IsShowing);
        Assert.False(_views.Root.HasModalWindow);
        Assert.Equal("exit", view.Steps[^1]);
        Assert.False(view.displayObject.IsDisposed);
        Assert.Same(view, manager.GetView<PanelDialog>());

        Assert.Same(view, manager.ShowView<PanelDialog>("again"));
        _views.Frames(1);
        Assert.True(dialog.window.IsShowing);
        Assert.Same(dialog, manager.GetDialog(view));
        // The init callback ran once: the close button still has its single listener.
        Assert.Equal(1, closeButton.OnClick.Count);
        // Only the last two steps are compared, since earlier ones belong to the first show; no
        // new construct comes between exit and this refresh.
        Assert.Equal(["refresh again", "enter"], view.Steps[^2..]);
    }

    [Fact]
    public void ClosingADialogWithDestroyDisposesTheWindowAndItsContentAndForgetsBoth()
    {
        var manager = _views.Manager;
        var view = manager.ShowView<PanelDialog>();
        var window = manager.GetDialog(view)!.window;
        _views.Frames(1);

        // Destroying, unlike the close button, disposes window and content and drops the manager's
        // entries, so the next show has to build a new view in a new window.
        view.Close(destroy: true);
        _views.Frames(1);
        Assert.True(window.IsDisposed);
        Assert.True(view.displayObject.IsDisposed);
        Assert.Empty(_views.Root.Windows);
        Assert.Null(manager.GetView<PanelDialog>());
        Assert.Null(manager.GetDialog(view));
        Assert.Equal("exit", view.Steps[^1]);

        var next = manager.ShowView<PanelDialog>();
        Assert.NotSame(view, next);
        Assert.NotSame(window, manager.GetDialog(next)!.window);
    }

    [Fact]
    public void ARestrainedDialogStaysCentredWhenTheRootIsResized()
    {
        var view = _views.Manager.ShowView<PanelDialog>();
        var window = _views.Manager.GetDialog(view)!.window;
        _views.Root.SetSize(800f, 1000f);
        // The resize alone moves the window: (800 - 600) / 2 = 100 and (1000 - 400) / 2 = 300.
        Assert.Equal(new Vector2(100f, 300f), window.XY);

        var dialog = _views.Manager.GetDialog(view)!;
        // With restraint off, an explicit Center still computes the same position for the
        // unchanged root size.
        dialog.CenterOn(_views.Root, restraint: false);
        dialog.Center();
        Assert.Equal(new Vector2(100f, 300f), window.XY);
    }

    /// <summary>
    /// Three refusals with different exceptions: no view at all, a view that wraps no object yet,
    /// and a view that wraps a GuiGraph, which is not a component.
    /// </summary>
    [Fact]
    public void ADialogNeedsAViewOverAComponent()
    {
        var bare = new NoFactoryView();
        Assert.Throws<ArgumentNullException>(() => new Dialog(null!));
        Assert.Throws<InvalidOperationException>(() => new Dialog(bare));
        var graphView = new NoFactoryView();
        graphView.InitWrapObject(new GuiGraph());
        Assert.Throws<ArgumentException>(() => new Dialog(graphView));
    }
}
