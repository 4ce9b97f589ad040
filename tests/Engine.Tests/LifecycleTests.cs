/*
 * Checks when behaviours get their callbacks and how active state, destruction, pausing, messages
 * and lookups act on scene objects. The tests build objects, step the engine with Frames(count,
 * seconds) and compare Recorder.Calls, a shared list of "object:Callback" entries in call order.
 * Because that list is static, the constructor empties it before each test, and tests clear it
 * again once their set-up calls are no longer of interest. The frame length matters, since it
 * decides whether a Fixed call falls into a frame.
 */
namespace Orvane.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// With a fixed step of 0.02, one frame of 0.02 s brings a Fixed call. Frames of 0.01 s bring
    /// none in the first and one in the second, when 0.01 + 0.01 reaches the step. The expected
    /// lists below depend on this.
    /// </summary>
    private readonly TestEngine _engine = new(o => o.FixedDeltaTime = 0.02f);

    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Full_order_for_one_behaviour_from_add_to_destroy()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Created and Enabled run inside AddComponent, before any frame is stepped.
        Assert.Equal(new[] { "a:Created", "a:Enabled" }, Recorder.Calls);

        _engine.Frames(1, 0.02f);
        Assert.Equal(new[] { "a:Created", "a:Enabled", "a:FirstFrame", "a:Fixed", "a:Frame", "a:LateFrame" }, Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        // Destroy only marks the object. Its Disabled and Destroyed calls come with the next
        // frame, and that frame gives it no Fixed or Frame call any more.
        Assert.False(obj.IsDestroyed);
        Assert.Empty(Recorder.Calls);
        _engine.Frames(1);
        Assert.Equal(new[] { "a:Disabled", "a:Destroyed" }, Recorder.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void Created_waits_until_the_object_first_becomes_active()
    {
        var parent = new SceneObject("p");
        // The parent is switched off before the child is attached, so the child's Recorder is
        // added in an inactive tree and even Created is held back.
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        _engine.Frames(2);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Created", "c:Enabled" }, Recorder.Calls);

        parent.SetActive(false);
        parent.SetActive(true);
        // The second activation adds Disabled and Enabled but no second Created.
        Assert.Equal(new[] { "c:Created", "c:Enabled", "c:Disabled", "c:Enabled" }, Recorder.Calls);
        // A parent's state doesn't change the child's own flag.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Enabled_toggles_the_callbacks_and_first_frame_runs_once()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Switched off right after being added, the behaviour keeps its FirstFrame call unspent
        // through the two frames that follow.
        r.Enabled = false;
        _engine.Frames(2);
        Assert.Equal(new[] { "a:Created", "a:Enabled", "a:Disabled" }, Recorder.Calls);
        Assert.False(r.IsActiveAndEnabled);

        Recorder.Calls.Clear();
        r.Enabled = true;
        _engine.Frames(1, 0.01f);
        // Toggling between frames records Disabled and Enabled at once, but FirstFrame isn't
        // repeated. The second 0.01 s frame completes the 0.02 step, hence the single Fixed.
        r.Enabled = false;
        r.Enabled = true;
        _engine.Frames(1, 0.01f);
        Assert.Equal(new[] { "a:Enabled", "a:FirstFrame", "a:Frame", "a:LateFrame", "a:Disabled", "a:Enabled", "a:Fixed", "a:Frame", "a:LateFrame" }, Recorder.Calls);
    }

    [Fact]
    public void Behaviour_added_during_the_frame_pass_starts_next_frame_with_its_first_frame_call()
    {
        var host = new SceneObject("host");
        // The action runs in each frame; without this flag the second frame would add another
        // "late" object and change the list.
        var spawned = false;
        host.AddComponent<Recorder>().OnFrameAction = _ =>
        {
            if (!spawned)
            {
                spawned = true;
                new SceneObject("late").AddComponent<Recorder>();
            }
        };
        _engine.Frames(1, 0.01f);
        // The new behaviour is created and enabled in the middle of the host's Frame call, but
        // gets neither Frame nor LateFrame in that frame.
        Assert.Equal(new[] { "host:Created", "host:Enabled", "host:FirstFrame", "host:Frame", "late:Created", "late:Enabled", "host:LateFrame" }, Recorder.Calls);

        Recorder.Calls.Clear();
        _engine.Frames(1, 0.01f);
        // The pending FirstFrame comes before the Fixed calls, even those of older behaviours.
        Assert.Equal(new[] { "late:FirstFrame", "host:Fixed", "late:Fixed", "host:Frame", "late:Frame", "host:LateFrame", "late:LateFrame" }, Recorder.Calls);
    }

    [Fact]
    public void Destroyed_during_the_frame_pass_is_never_called_again()
    {
        // Calls follow the order the behaviours were enabled in: v0, killer, v1, v2.
        var victims = new List<SceneObject> { new("v0") };
        victims[0].AddComponent<Recorder>();
        var killer = new SceneObject("killer");
        var r = killer.AddComponent<Recorder>();
        for (var i = 1; i < 3; i++)
        {
            var v = new SceneObject("v" + i);
            v.AddComponent<Recorder>();
            victims.Add(v);
        }

        // Uses up the FirstFrame calls, so the next frame's list holds only what the destruction
        // leads to.
        _engine.Frames(1);
        Recorder.Calls.Clear();
        r.OnFrameAction = _ =>
        {
            // At this point v0 has had its Frame call and v1 has not. So v1 loses Frame and
            // LateFrame, v0 and killer lose only LateFrame, and v2 runs on. The final calls follow
            // the order of these three Destroy calls: v1, v0, killer.
            SceneObject.Destroy(victims[1]);
            SceneObject.Destroy(victims[0]);
            SceneObject.Destroy(killer);
        };
        _engine.Frames(1, 0.01f);

        Assert.Equal(
            new[] { "v0:Frame", "killer:Frame", "v2:Frame", "v2:LateFrame", "v1:Disabled", "v1:Destroyed", "v0:Disabled", "v0:Destroyed", "killer:Disabled", "killer:Destroyed" },
            Recorder.Calls);
        Recorder.Calls.Clear();
        _engine.Frames(2);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("v0") || c.StartsWith("v1") || c.StartsWith("killer"));
    }

    [Fact]
    public void Destroyed_before_its_first_frame_gets_no_frame_calls_and_cannot_be_re_enabled()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        SceneObject.Destroy(obj);
        // Toggling a behaviour whose object is marked for destruction must not revive it: the list
        // below has one Disabled and no second Enabled.
        r.Enabled = false;
        r.Enabled = true;
        Assert.False(r.IsActiveAndEnabled);
        _engine.Frames(1);
        Assert.Equal(new[] { "a:Created", "a:Enabled", "a:Disabled", "a:Destroyed" }, Recorder.Calls);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_before_destroying_it()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<QuietRecorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<QuietRecorder>();
        _engine.Frames(1);
        Recorder.Calls.Clear();

        SceneObject.Destroy(parent);
        _engine.Frames(1);
        // Teardown makes two passes over the tree, parent first in both, so the child is still
        // undestroyed when the parent's Disabled runs.
        Assert.Equal(new[] { "p:Disabled", "c:Disabled", "p:Destroyed", "c:Destroyed" }, Recorder.Calls);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        obj.AddComponent<QuietRecorder>();
        _engine.Frames(1);
        Recorder.Calls.Clear();

        SceneObject.Destroy(r);
        _engine.Frames(1);
        Assert.Equal(new[] { "a:Disabled", "a:Destroyed" }, Recorder.Calls);
        Assert.True(r.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.NotNull(obj.GetComponent<QuietRecorder>());
        // An object can't lose its Transform; Destroy refuses it at the call instead of waiting
        // for a frame.
        Assert.Throws<ArgumentException>(() => SceneObject.Destroy(obj.Transform));
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        // The behaviour on "a" was enabled first and is therefore called first, so "b:Frame" shows
        // that the pass went on after the throw.
        a.OnFrameAction = _ => throw new InvalidOperationException("boom in a");
        _engine.Frames(1, 0.01f);
        Assert.Contains("b:Frame", Recorder.Calls);
        Assert.True(_engine.Log.Has(LogLevel.Exception, "boom in a"));
    }

    [Fact]
    public void Pause_and_focus_reach_active_behaviours_only()
    {
        new SceneObject("on").AddComponent<QuietRecorder>();
        new SceneObject("on2").AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        Recorder.Calls.Clear();

        _engine.Runtime.Pause(true);
        // Repeating the same pause state records nothing: the list has one Pause for the two
        // calls.
        _engine.Runtime.Pause(true);
        _engine.Runtime.Pause(false);
        _engine.Backend.IsFocused = false;
        // The focus change is noticed by a frame, not by the assignment. A length of 0 adds
        // nothing towards a fixed step; a Fixed entry would pass the filter below and break the
        // comparison.
        _engine.Frames(1, 0f);
        Assert.Equal(new[] { "on2:Pause", "on2:Resume", "on2:Blur" }, Recorder.Calls.Where(c => !c.EndsWith("Frame") && !c.EndsWith("FirstFrame")));
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Minimising_the_window_pauses_and_restoring_resumes()
    {
        new SceneObject("on").AddComponent<Recorder>();
        _engine.Frames(1);
        Recorder.Calls.Clear();

        _engine.Backend.IsMinimized = true;
        // The first minimised frame pauses and the second must not do so again, so only one Pause
        // is expected.
        _engine.Frames(2);
        Assert.True(Application.IsPaused);
        _engine.Backend.IsMinimized = false;
        _engine.Frames(1);
        Assert.Equal(new[] { "on:Pause", "on:Resume" }, Recorder.Calls.Where(c => c.EndsWith("Pause") || c.EndsWith("Resume")));
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void Send_message_calls_one_string_methods_and_warns_without_receiver()
    {
        var obj = new SceneObject("APIGame");
        var receiver = obj.AddComponent<MessageReceiver>();
        // The method is found by its name and runs during the call, as no frame is stepped before
        // the check. An unknown name doesn't throw; it leaves a warning that contains the name.
        obj.SendMessage("OnAndroidMessage", "hello");
        obj.SendMessage("Nothing", "x");
        Assert.Equal(new[] { "hello" }, receiver.Received);
        Assert.True(_engine.Log.Has(LogLevel.Warning, "Nothing"));
    }

    [Fact]
    public void Find_and_find_first_see_active_objects_only()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<MessageReceiver>();
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Same(child, SceneObject.Find("root/child"));
        Assert.NotNull(SceneObject.FindFirst<MessageReceiver>());
        // Only the root is switched off, yet the child disappears from the global lookups, because
        // they go by the state of the whole parent chain. Transform.Find still reaches it.
        root.SetActive(false);
        Assert.Null(SceneObject.Find("child"));
        Assert.Null(SceneObject.FindFirst<MessageReceiver>());
        Assert.Same(child, root.Transform.Find("child")!.SceneObject);
    }

    [Fact]
    public void Get_or_add_adds_once()
    {
        var obj = new SceneObject("a");
        var first = obj.GetOrAddComponent<MessageReceiver>();
        Assert.Same(first, obj.GetOrAddComponent<MessageReceiver>());
        Assert.Single(obj.GetComponents<MessageReceiver>());
        // The Transform counts as a component although nobody added it.
        Assert.Same(obj.Transform, obj.GetComponent<Transform>());
    }
}

public sealed class MessageReceiver : Behaviour
{
    public List<string> Received { get; } = new();

    /// <summary>
    /// Reached only through SendMessage by its name, so renaming it compiles but breaks the test
    /// that sends "OnAndroidMessage".
    /// </summary>
    private void OnAndroidMessage(string message) => Received.Add(message);
}
