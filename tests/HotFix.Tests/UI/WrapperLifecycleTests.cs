/*
 * Checks the wrappers that the hot-fix UI puts around GuiObject instances: initialisation,
 * lifecycle hooks, parent handling and events. A wrapper is unusable until InitWrapObject gives it
 * a display object; after that, its hooks follow the object's entries to and exits from the stage.
 * Probe records those hooks in Steps, and CountingLabel counts OnInit calls. UITestStage supplies
 * the package, the stage and the frames in which stage events are delivered, so tests that expect
 * a hook first run a frame or call DeliverStageEvents.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;

namespace Orvane.HotFix.Tests.UI;

public sealed class WrapperLifecycleTests : IDisposable
{
    private readonly UITestStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Records each hook call in order. Tests usually skip the first two steps, "init" and
    /// "construct", to look at the stage hooks alone.
    /// </summary>
    private sealed class Probe : UIComponent
    {
        public readonly List<string> Steps = [];
        public GuiObject? Button;
        public GuiController? State;
        public int DisposeCalls;

        /// <summary>
        /// Passing null makes InitWrapObject create a new component to wrap.
        /// </summary>
        public static Probe Create(GuiObject? obj)
        {
            var probe = new Probe();
            probe.InitWrapObject(obj);
            return probe;
        }

        /// <summary>
        /// Lets a GuiObject be assigned straight to a Probe variable. Every conversion builds and
        /// initialises a new wrapper, so converting the same object twice gives two Probes.
        /// </summary>
        public static implicit operator Probe(GuiObject obj) => Create(obj);

        protected override void OnInit()
        {
            // Recorded before the base call, so "init" comes ahead of whatever the base
            // initialisation triggers.
            Steps.Add("init");
            base.OnInit();
        }

        protected override void OnConstruct()
        {
            // The stage hooks are not attached yet while children are bound.
            Steps.Add($"construct, enter hooks {displayObject.OnAddedToStage.Count}");
            Button = GetChild("btnOK");
            State = GetController("ctrlState");
        }

        protected override void OnEnter() => Steps.Add("enter");

        protected override void OnExit() => Steps.Add("exit");

        public override void Dispose()
        {
            // Tells a Dispose of the wrapper from a destruction of its display object, which can
            // happen without this method being called.
            DisposeCalls++;
            base.Dispose();
        }
    }

    private sealed class CountingLabel : UILabel
    {
        public int InitCalls;

        protected override void OnInit()
        {
            InitCalls++;
            base.OnInit();
        }
    }

    [Fact]
    public void ConversionBindsChildrenInConstructThenStageEntriesAndExitsCallTheHooksInOrder()
    {
        // The declared type matters here: it selects the implicit conversion, which runs the whole
        // initialisation before the next line.
        Probe probe = _stage.Package.CreateObject("Main");
        Assert.Equal(["init", "construct, enter hooks 0"], probe.Steps);
        Assert.Equal("btnOK", probe.Button?.Name);
        Assert.NotNull(probe.State);
        // The count was 0 during OnConstruct and is 1 now, so the stage hook is attached after the
        // children are bound.
        Assert.Equal(1, probe.displayObject.OnAddedToStage.Count);
        // A child of the item wrapped through the conversion enters with its ancestor.
        Probe panel = probe.GetChild("panel")!;
        Assert.Same(probe.displayObject, panel.parent);

        _stage.Stage.AddChild(probe.displayObject);
        // Delivers the pending stage events at once, without running a frame.
        GuiRoot.DeliverStageEvents();
        Assert.Equal(["enter"], panel.Steps.Skip(2));
        probe.RemoveFromParent();
        // This frame delivers the exit before the object is added again, so the exit and the
        // second enter are recorded as separate steps.
        _stage.Frames(1);
        _stage.Stage.AddChild(probe.displayObject);
        _stage.Frames(1);
        Assert.Equal(["enter", "exit", "enter"], probe.Steps.Skip(2));

        // The object is still on the stage when it is disposed, so a last "exit" must arrive with
        // the next frame.
        probe.Dispose();
        _stage.Frames(1);
        Assert.Equal(["enter", "exit", "enter", "exit"], probe.Steps.Skip(2));
        Assert.True(probe.displayObject.IsDisposed);
    }

    [Fact]
    public void EnteringWithAnAncestorCallsTheHookAndASecondInitDoesNotDoubleTheHooks()
    {
        var probe = Probe.Create(null);
        Assert.IsType<GuiComponent>(probe.displayObject);
        Assert.Equal(0, probe.numChildren);
        // Initialises the same wrapper with the same object again. The listener count must stay at
        // 1, or each stage entry would call OnEnter twice.
        probe.InitWrapObject(probe.displayObject);
        Assert.Equal(1, probe.displayObject.OnAddedToStage.Count);

        var holder = new GuiComponent();
        holder.AddChild(probe.displayObject);
        _stage.Stage.AddChild(holder);
        _stage.Frames(1);
        // Only the stage steps are compared, because the initialisations add entries of their own
        // to the list.
        Assert.Equal(["enter"], probe.Steps.Where(s => s is "enter" or "exit"));
    }

    /// <summary>
    /// Holds factories and not finished wrappers, so the test itself can see the state before
    /// initialisation.
    /// </summary>
    public static TheoryData<Func<UIObject>, Type> EmptyInits => new()
    {
        { () => new UIObject(), typeof(GuiObject) },
        { () => new UIComponent(), typeof(GuiComponent) },
        { () => new UILabel(), typeof(GuiLabel) },
        { () => new UILoader(), typeof(GuiLoader) },
    };

    [Theory]
    [MemberData(nameof(EmptyInits))]
    public void InitWithoutAnObjectWrapsANewOneOfTheWrappersKind(Func<UIObject> make, Type expected)
    {
        var wrapper = make();
        Assert.False(wrapper.isInitialized);
        wrapper.InitWrapObject();
        // IsType demands the exact type, so a wrapper that created a class derived from the
        // expected one would fail.
        Assert.IsType(expected, wrapper.displayObject);
    }

    [Fact]
    public void LabelInitRunsOnInitOnceAndANewLabelHasATitle()
    {
        var label = new CountingLabel();
        label.InitWrapObject();
        Assert.Equal(1, label.InitCalls);
        label.title = "Hello";
        label.titleFontSize = 30;
        label.color = new Color(1f, 0f, 0f);
        // The title reaches the inner text field, and text reads the same value back; likewise
        // color and titleColor are two names for one setting.
        Assert.Equal("Hello", label.GetTextField()!.Text);
        Assert.Equal("Hello", label.text);
        Assert.Equal(30, label.titleFontSize);
        Assert.Equal(new Color(1f, 0f, 0f), label.titleColor);
    }

    /// <summary>
    /// Each entry pairs a label with one use of an uninitialised wrapper. Property reads are
    /// assigned to a discard, because C# does not accept a bare property read as a statement.
    /// </summary>
    public static TheoryData<string, Action<UIComponent>> UsesBeforeInit => new()
    {
        { "x", w => _ = w.x },
        { "name set", w => w.name = "a" },
        { "data", w => w.data = 1 },
        { "size", w => _ = w.size },
        { "parent", w => _ = w.parent },
        { "onClick", w => _ = w.onClick },
        { "SetXY", w => w.SetXY(1, 2) },
        { "RemoveFromParent(true)", w => w.RemoveFromParent(true) },
        { "LocalToGlobal", w => w.LocalToGlobal(Vector2.One) },
        { "component", w => _ = w.component },
        { "children", w => _ = w.children },
        { "GetChild", w => w.GetChild("a") },
        { "Dispose", w => w.Dispose() },
    };

    [Theory]
    [MemberData(nameof(UsesBeforeInit))]
    public void EveryUseBeforeInitFailsWithTheFixedMessage(string member, Action<UIComponent> use)
    {
        var error = Assert.Throws<InvalidOperationException>(() => use(new UIComponent()));
        // The member name is passed as the failure text, so a failing case tells which use it was.
        Assert.True(error.Message == "Please call InitWrapObject to init displayObject.", member);
    }

    [Fact]
    public void ViewsOfAnotherKindAreEmptyAndUsesThroughThemNameTheWrapper()
    {
        var plain = new UIComponent();
        // Initialisation accepts an object of another kind. The typed view, such as component or
        // label, is then null, and the error only comes when a member that needs it is used.
        plain.InitWrapObject(new GuiObject { Name = "dot" });
        Assert.Null(plain.component);
        var error = Assert.Throws<NullReferenceException>(() => plain.numChildren);
        Assert.Contains("not a component", error.Message);

        var notLabel = new UILabel();
        notLabel.InitWrapObject(new GuiComponent());
        Assert.Null(notLabel.label);
        Assert.Throws<NullReferenceException>(() => notLabel.title = "x");

        var loader = new UILoader();
        loader.InitWrapObject(new GuiComponent());
        Assert.Null(loader.loader);
    }

    [Fact]
    public void RemovingFromParentKeepsOrDestroysAndDoesNothingWithoutAParent()
    {
        var holder = UIComponentOf(new GuiComponent());
        var child = Probe.Create(null);
        holder.AddChild(child);
        Assert.Same(holder.displayObject, child.parent);

        child.RemoveFromParent(false);
        Assert.Null(child.parent);
        Assert.False(child.displayObject.IsDisposed);
        // The child has no parent by now, so both calls do nothing; even the one asking for
        // destruction leaves the object alive, and it is added again below.
        child.RemoveFromParent(false);
        child.RemoveFromParent(true);
        Assert.False(child.displayObject.IsDisposed);
        child.SetXY(5, 6);
        holder.AddChildAt(child, 0);
        Assert.Equal(new Vector2(5, 6), child.xy);

        // Destroyed through the tree: the wrapper's own Dispose is not called.
        holder.RemoveChild(child, true);
        Assert.True(child.displayObject.IsDisposed);
        Assert.Equal(0, child.DisposeCalls);

        var other = Probe.Create(null);
        holder.AddChild(other);
        // Removal started from the child, with destruction, must also update the holder's child
        // count.
        other.RemoveFromParent(true);
        Assert.True(other.displayObject.IsDisposed);
        Assert.Equal(0, holder.numChildren);
    }

    [Fact]
    public void RenamingAGraphRenamesTheSceneObjectItCarries()
    {
        var graph = new GuiGraph();
        var native = new SceneObject("before");
        graph.SetNativeObject(native);
        var wrapper = new UIObject();
        wrapper.InitWrapObject(graph);
        // One assignment must reach two objects: the graph and the scene object it carries.
        wrapper.name = "after";
        Assert.Equal("after", graph.Name);
        Assert.Equal("after", native.Name);
    }

    [Fact]
    public void TheWrappersDispatcherIsItsOwnAndPassesData()
    {
        var wrapper = UIComponentOf(new GuiComponent());
        var seen = new List<object?>();
        var plain = 0;
        // The callbacks are kept in variables so that the same delegates can be removed later; the
        // declared types also choose between the overload with a context and the one without.
        GuiEventCallback withContext = c => seen.Add(c.Data);
        Action without = () => plain++;
        wrapper.AddEventListener("MELEE_ATTACK", withContext);
        // Adding the same callback twice registers it once: the two dispatches below leave two
        // entries in seen, not four.
        wrapper.AddEventListener("MELEE_ATTACK", withContext);
        wrapper.AddEventListener("MELEE_ATTACK", without);
        var runtimeHeard = 0;
        wrapper.displayObject.AddEventListener("MELEE_ATTACK", () => runtimeHeard++);

        wrapper.DispatchEvent("MELEE_ATTACK", 42);
        wrapper.DispatchEvent("MELEE_ATTACK", "hit", wrapper);
        wrapper.DispatchEvent("OTHER");
        Assert.Equal([42, "hit"], seen);
        Assert.Equal(2, plain);
        // The listener sits on the display object, which has a dispatcher of its own, so events
        // sent through the wrapper do not reach it.
        Assert.Equal(0, runtimeHeard);

        wrapper.RemoveEventListener("MELEE_ATTACK", withContext);
        wrapper.RemoveEventListener("MELEE_ATTACK", without);
        // After both removals even a dispatch with a ready-made context reaches nobody, so the
        // counts stay at 2.
        wrapper.DispatchEvent(new GuiEventContext("MELEE_ATTACK", data: 1));
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, plain);
    }

    private static UIComponent UIComponentOf(GuiObject obj)
    {
        var wrapper = new UIComponent();
        wrapper.InitWrapObject(obj);
        return wrapper;
    }
}
