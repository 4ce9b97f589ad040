/*
 * Checks how ViewManager shows, reuses, closes and destroys views on a test stage. Each test takes
 * the manager and root from a ViewStage and drives time with Frames, because the enter and exit
 * hooks run when stage events are delivered and not inside ShowView or Close. The recording views
 * keep their lifecycle calls in Steps, so one list comparison checks both which hooks ran and
 * their order. xUnit builds a new instance of the class for each test and disposes it afterwards,
 * which gives every test its own stage and manager.
 */
using HotFix_Orvane;
using Orvane.Gui;
using Orvane.HotFix.Tests.Util;

namespace Orvane.HotFix.Tests.UI.Views;

public sealed class ViewManagerTests : IDisposable
{
    private readonly ViewStage _views = new();

    public void Dispose() => _views.Dispose();

    [Fact]
    public void FirstShowBuildsRefreshesThenEntersAndASecondShowReusesAndBringsToTop()
    {
        // Pins the order construct, refresh, enter, and that GetView only looks up: it returns the
        // shown instance, and null for a class that was not shown.
        var manager = _views.Manager;
        var main = manager.ShowView<MainScreen>("first");
        Assert.Same(main, manager.GetView<MainScreen>());
        Assert.Same(_views.Root, main.parent);
        Assert.Equal(_views.Root.Size, main.size);
        _views.Frames(1);
        // Refresh runs before the view is placed, so before its enter.
        Assert.Equal(["construct", "refresh first", "enter"], main.Steps);

        var other = manager.ShowView<OtherScreen>();
        _views.Frames(1);
        // The last child is the topmost one, so this index tells which view is in front.
        Assert.Same(other.displayObject, _views.Root.Children[^1]);

        var again = manager.ShowView<MainScreen>("second");
        _views.Frames(1);
        Assert.Same(main, again);
        Assert.Same(main.displayObject, _views.Root.Children[^1]);
        // Staying on stage: no second enter, no exit.
        Assert.Equal(["construct", "refresh first", "enter", "refresh second"], main.Steps);
        Assert.Equal("second", main.data);

        // Showing without an argument overwrites the earlier data with null; "second" does not
        // linger.
        manager.ShowView<MainScreen>();
        Assert.Null(main.data);
        Assert.Null(manager.GetView<NoFactoryView>());
    }

    [Fact]
    public void CloseWithoutDestroyKeepsTheInstanceAndCloseWithDestroyBuildsANewOne()
    {
        var manager = _views.Manager;
        var first = manager.ShowView<MainScreen>(1);
        _views.Frames(1);

        // Close goes through ViewManager.Shared and by default only takes the view off the stage,
        // so the same instance stays registered for the next show.
        first.Close();
        _views.Frames(1);
        Assert.Null(first.parent);
        Assert.False(first.displayObject.IsDisposed);
        Assert.Equal("exit", first.Steps[^1]);
        Assert.Same(first, manager.GetView<MainScreen>());

        // The counter is static and other tests may raise it too, so the test compares with a
        // saved value and not with a fixed number.
        var created = RecordingView.Created;
        Assert.Same(first, manager.ShowView<MainScreen>(2));
        _views.Frames(1);
        Assert.Equal(created, RecordingView.Created);
        Assert.Equal(["construct", "refresh 1", "enter", "exit", "refresh 2", "enter"], first.Steps);

        manager.CloseView(first, destroy: true);
        _views.Frames(1);
        Assert.True(first.displayObject.IsDisposed);
        Assert.Null(manager.GetView<MainScreen>());
        // Destruction through the manager is not the wrapper's own Dispose: no unload hook.
        Assert.Equal("exit", first.Steps[^1]);

        var second = manager.ShowView<MainScreen>(3);
        Assert.NotSame(first, second);
        Assert.Equal(created + 1, RecordingView.Created);
    }

    [Fact]
    public void ClosingByClassNullOrAViewOffStageChangesNothing()
    {
        var manager = _views.Manager;
        // Nothing has been shown yet, so closing by class finds no instance, with or without
        // destroy, and must not throw.
        manager.CloseView<MainScreen>();
        manager.CloseView<MainScreen>(destroy: true);
        manager.CloseView(null, destroy: true);

        var main = manager.ShowView<MainScreen>();
        manager.CloseView<OtherScreen>(destroy: true);
        Assert.Same(_views.Root, main.parent);

        // A closed view has no parent; closing it again keeps it registered and intact.
        manager.CloseView<MainScreen>();
        manager.CloseView<MainScreen>();
        Assert.Same(main, manager.GetView<MainScreen>());
        Assert.False(main.displayObject.IsDisposed);
    }

    [Fact]
    public void AViewWithoutCreateInstanceIsNamedAndNothingIsRegistered()
    {
        // The failure comes before anything is registered or added to the root, as the checks on
        // GetView and Children show.
        var error = Assert.Throws<InvalidOperationException>(() => _views.Manager.ShowView<NoFactoryView>("x"));
        Assert.Equal("Can not found CreateInstance from type: " + typeof(NoFactoryView).FullName, error.Message);
        Assert.Null(_views.Manager.GetView<NoFactoryView>());
        Assert.Empty(_views.Root.Children);
    }

    [Fact]
    public void AnErrorInRefreshReachesTheCallerAndTheBuiltInstanceStaysRegistered()
    {
        // The instance is registered before refresh runs and placed after it, so a throwing
        // refresh leaves a registered view without a parent. The next show reuses that instance
        // and fails again with the new data.
        var error = Assert.Throws<FormatException>(() => _views.Manager.ShowView<RefreshFailsView>(7));
        Assert.Equal("bad data 7", error.Message);
        var kept = _views.Manager.GetView<RefreshFailsView>();
        Assert.NotNull(kept);
        Assert.Null(kept.parent);
        Assert.Throws<FormatException>(() => _views.Manager.ShowView<RefreshFailsView>(8));
        Assert.Same(kept, _views.Manager.GetView<RefreshFailsView>());
    }

    [Fact]
    public void InitialisationRefusesNullAndDisposeRunsTheUnloadHookFirst()
    {
        // A view needs a given component, unlike the plain wrappers, which create an object of
        // their own when none is passed.
        var error = Assert.Throws<ArgumentNullException>(() => new NoFactoryView().InitWrapObject(null));
        Assert.Equal("Argument viewComponent can not be null.", error.Message);

        // The view is built without the manager and disposed before any frame passes, so no enter
        // or exit is recorded between "construct" and "unload".
        var view = MainScreen.CreateInstance();
        _views.Root.AddChild(view.displayObject);
        view.Dispose();
        Assert.Equal(["construct", "unload"], view.Steps);
        Assert.True(view.displayObject.IsDisposed);
        Assert.Empty(_views.Root.Children);
    }

    [Fact]
    public void CloseNeedsASharedManager()
    {
        var view = _views.Manager.ShowView<MainScreen>();
        // Close needs the shared manager even though this view came from a specific one; it throws
        // before touching the stage, so the parent is unchanged.
        ViewManager.Shared = null;
        Assert.Throws<InvalidOperationException>(() => view.Close());
        Assert.Same(_views.Root, view.parent);
    }

    [Fact]
    public void ADestroyedInstanceThatIsNoLongerRegisteredDoesNotDropItsSuccessor()
    {
        var manager = _views.Manager;
        var old = manager.ShowView<MainScreen>();
        manager.CloseView(old, destroy: true);
        var current = manager.ShowView<MainScreen>();
        // Both instances have the same class, so the manager must compare the instance and not
        // just the class before it drops the registration.
        manager.CloseView(old, destroy: true);
        Assert.Same(current, manager.GetView<MainScreen>());
        Assert.Same(_views.Root, current.parent);
    }

    [Fact]
    public void LifecycleStepsAreLoggedOnlyWhenAskedAndDestructionAlways()
    {
        using var log = new CapturedLog();
        var quiet = _views.Manager.ShowView<OtherScreen>();
        var loud = _views.Manager.ShowView<MainScreen>();
        // Setting the flag after ShowView is early enough, because OnEnter runs in the frame
        // below.
        loud.isShowLog = true;
        _views.Frames(1);
        loud.DispatchEvent(UIView.LANGUAGE_CHANGED);
        quiet.DispatchEvent(UIView.LANGUAGE_CHANGED);
        loud.Close();
        quiet.Close(destroy: true);
        _views.Frames(1);
        loud.Dispose();

        var texts = log.Entries.Select(e => e.Text).ToArray();
        foreach (var step in new[] { "OnEnter:", "Localization:", "OnExit:", "Unload:" })
        {
            // Logged texts may carry a prefix, so only their ends are compared. Single also fails
            // on a repeated line, so each step must be logged exactly once for the loud view.
            Assert.Single(texts, t => t.EndsWith(step + "    " + loud));
            Assert.DoesNotContain(texts, t => t.EndsWith(step + "    " + quiet));
        }
        Assert.Single(texts, t => t.EndsWith("destroy view:    " + quiet));
    }
}
