/*
 * Tests how notices travel from a sender through the shared NotificationCenter to handlers and
 * views. The first class covers the centre itself, meaning order, removal and failures, along with
 * the Model type that sends through it. The second covers views, which are registered for their
 * names when they enter the stage and removed when they exit. Because the centre outlives each
 * test, names get a GUID suffix, so handlers left behind by one test cannot react to another.
 */
using System.Text.Json;
using HotFix_Orvane;
using Orvane.Gui;
using Pellam;

namespace Orvane.HotFix.Tests.UI.Views;

public sealed class NotificationCenterTests
{
    private readonly List<string> _calls = [];

    // Each test uses its own names: the centre is process-wide.
    private static string Unique(string name) => name + "_" + Guid.NewGuid().ToString("N");

    private void A(Notice n) => _calls.Add("A " + n.body);

    private void B(Notice n) => _calls.Add("B " + n.body);

    [Fact]
    public void HandlersRunInAddOrderWithOneNoticeAndRemovalTakesTheLastOccurrence()
    {
        var center = NotificationCenter.Instance;
        Assert.Same(center, NotificationCenter.Instance);
        var name = Unique("CHANGED");
        var notices = new List<Notice>();
        center.AddObserver(name, A);
        center.AddObserver(name, B);
        center.AddObserver(name, A);
        // The same handler is added twice and runs twice, but both calls receive one and the same
        // Notice object.
        center.AddObserver(name, notices.Add);
        center.AddObserver(name, notices.Add);

        center.Notify(name, 1);
        Assert.Equal(["A 1", "B 1", "A 1"], _calls);
        Assert.Equal(2, notices.Count);
        Assert.Same(notices[0], notices[1]);
        Assert.Equal(name, notices[0].name);
        Assert.Equal(1, notices[0].body);

        _calls.Clear();
        // Same target and method counts as the same handler, even as a new delegate.
        center.RemoveObserver(name, new NotificationHandler(A));
        center.Notify(name, 2);
        // The chain was A, B, A. Removing the last A leaves A, B; removing the first would have
        // given B, A.
        Assert.Equal(["A 2", "B 2"], _calls);
    }

    [Fact]
    public void NamesWithoutObserversDeliverNothingAndAnEmptiedNameStartsAFreshChain()
    {
        var center = NotificationCenter.Instance;
        var name = Unique("NAME_CHANGED");
        // Notifying a name nobody observes, and removing from a name never used, must both pass
        // silently.
        center.Notify(name);
        center.RemoveObserver(Unique("NEVER"), A);

        center.AddObserver(name, A);
        center.AddObserver(name, B);
        center.RemoveObserver(name, A);
        center.RemoveObserver(name, B);
        // B is already gone and the chain is empty by now, so this removal must do nothing.
        center.RemoveObserver(name, B);
        center.Notify(name, "gone");
        Assert.Empty(_calls);

        center.AddObserver(name, B);
        center.Notify(name, "fresh");
        Assert.Equal(["B fresh"], _calls);
    }

    [Fact]
    public void AFailingHandlerStopsTheDeliveryAndReachesTheCaller()
    {
        var name = Unique("FAIL");
        var center = NotificationCenter.Instance;
        // The throwing handler is added first, so the exception leaves Notify before A is reached,
        // and the caller sees the original exception type unwrapped.
        center.AddObserver(name, _ => throw new InvalidDataException("broken"));
        center.AddObserver(name, A);
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(() => new Notifier().Notify(name, 3)).Message);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The lower-case property names equal the JSON keys, and their declaration order gives the key
    /// order that the round trip compares as text.
    /// </summary>
    private sealed class Hero : Model
    {
        public int id { get; set; }
        public string name { get; set; } = "";
        public Dictionary<string, int> money { get; set; } = new();
    }

    [Fact]
    public void ModelsMapToAndFromJsonAndNotifyThroughTheCentre()
    {
        var hero = Model.createWithJson<Hero>("""{"id":1001,"name":"Tarnwell","money":{"11":1000}}""");
        Assert.Equal(1001, hero.id);
        Assert.Equal("Tarnwell", hero.name);
        Assert.Equal(1000, hero.money["11"]);
        Assert.Equal("""{"id":1001,"name":"Tarnwell","money":{"11":1000}}""", hero.toJson());
        // The JSON literal null is valid text but yields no object, so it is refused with an
        // exception instead of returning null.
        Assert.Throws<JsonException>(() => Model.createWithJson<Hero>("null"));

        var name = Unique("HERO");
        NotificationCenter.Instance.AddObserver(name, A);
        // The model sends by itself, yet an observer added directly to the centre receives the
        // notice, with the id as its body.
        hero.Notify(name, hero.id);
        Assert.Equal(["A 1001"], _calls);
    }
}

public sealed class ViewNotificationTests : IDisposable
{
    private readonly ViewStage _views = new();

    public void Dispose() => _views.Dispose();

    private static string Unique(string name) => name + "_" + Guid.NewGuid().ToString("N");

    [Fact]
    public void ViewsReceiveOnlyTheirNamesOnlyWhileOnStageInTheOrderTheyEntered()
    {
        var changed = Unique("NAME_CHANGED");
        var other = Unique("LEVEL_CHANGED");
        var manager = _views.Manager;
        // Made by its factory and not by the manager, this view is off stage until its display
        // object is added to the root below.
        var second = OtherScreen.CreateInstance();
        second.Interests = [changed];
        var first = manager.ShowView<MainScreen>();
        // Setting the names after ShowView is still in time, because they are read on entering,
        // which happens in the next frame.
        first.Interests = [changed, other];

        // Not yet entered: the stage events arrive in the frame.
        NotificationCenter.Instance.Notify(changed);
        Assert.Empty(first.Notices);
        _views.Frames(1);
        // The first view has already had its frame, so this one enters later and comes second in
        // the delivery order.
        _views.Root.AddChild(second.displayObject);
        _views.Frames(1);

        var order = new List<string>();
        first.Order = order;
        second.Order = order;
        NotificationCenter.Instance.Notify(changed, "body");
        NotificationCenter.Instance.Notify(other);
        Assert.Equal(["MainScreen " + changed, "OtherScreen " + changed, "MainScreen " + other], order);
        Assert.Equal("body", first.Notices[0].body);
        Assert.Same(first.Notices[0], second.Notices[0]);

        order.Clear();
        first.Close();
        _views.Frames(1);
        NotificationCenter.Instance.Notify(changed);
        NotificationCenter.Instance.Notify(other);
        // After the close and a frame, the first view hears nothing, and the other name has no
        // observer left.
        Assert.Equal(["OtherScreen " + changed], order);

        // Back on stage it entered after the other view, so it is now called after it.
        order.Clear();
        manager.ShowView<MainScreen>();
        _views.Frames(1);
        NotificationCenter.Instance.Notify(changed);
        Assert.Equal(["OtherScreen " + changed, "MainScreen " + changed], order);
    }

    [Fact]
    public void ExitRemovesTheNamesKeptOnEnterNotAFreshRead()
    {
        var kept = Unique("KEPT");
        var later = Unique("LATER");
        var view = _views.Manager.ShowView<MainScreen>();
        view.Interests = [kept];
        _views.Frames(1);
        // The names change while the view is on stage. If the exit read them again, it would try
        // to remove the later name and leave the view registered for the kept one, whose notice
        // would then show up in Notices.
        view.Interests = [later];
        view.Close();
        _views.Frames(1);

        NotificationCenter.Instance.Notify(kept);
        NotificationCenter.Instance.Notify(later);
        Assert.Empty(view.Notices);
    }

    [Fact]
    public void LanguageChangedRelocalisesTheViewOnlyWhileItIsOnStage()
    {
        var view = _views.Manager.ShowView<MainScreen>();
        view.Translate = key => key == "OK" ? "确定" : key;
        var ok = (GuiButton)view.GetChild("btnOK")!;
        // The view has been shown but has not entered yet, so the event must leave the button text
        // alone.
        view.DispatchEvent(UIView.LANGUAGE_CHANGED);
        Assert.Equal("OK", ok.Text);

        _views.Frames(1);
        view.DispatchEvent(UIView.LANGUAGE_CHANGED);
        Assert.Equal("确定", ok.Text);

        // This translator ignores its key, so any localisation after the exit would visibly
        // replace the text.
        view.Translate = key => "Bestätigen";
        view.Close();
        _views.Frames(1);
        view.DispatchEvent(UIView.LANGUAGE_CHANGED);
        Assert.Equal("确定", ok.Text);
    }
}
