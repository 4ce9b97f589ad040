using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>
/// Wraps a runtime component. Initialisation runs <see cref="OnInit"/> once, which runs
/// <see cref="OnConstruct"/> (bind named children there) and then hooks <see cref="OnEnter"/> and
/// <see cref="OnExit"/> to the object's added-to-stage and removed-from-stage events.
/// </summary>
public class UIComponent : UIObject
{
    /// <summary>The runtime object as a component, or null when it is of another kind.</summary>
    public GuiComponent? component => displayObject as GuiComponent;

    public int numChildren => Component.NumChildren;

    public IReadOnlyList<GuiObject> children => Component.Children;

    /// <summary>Sets the wrapped component (null wraps a new empty one), then runs <see cref="OnInit"/>.</summary>
    public override void InitWrapObject(GuiObject? obj = null)
    {
        base.InitWrapObject(obj ?? new GuiComponent());
        OnInit();
    }

    /// <summary>Fetches named children, controllers and transitions; runs before any stage hook.</summary>
    protected virtual void OnConstruct()
    {
    }

    protected virtual void OnInit()
    {
        OnConstruct();
        var target = displayObject;
        // The runtime's lists ignore a second add of the same target and method.
        target.OnAddedToStage.Add(OnEnter);
        target.OnRemovedFromStage.Add(OnExit);
    }

    /// <summary>Runs each time the object (or an ancestor) reaches the stage.</summary>
    protected virtual void OnEnter()
    {
    }

    /// <summary>Runs each time the object (or an ancestor) leaves the stage.</summary>
    protected virtual void OnExit()
    {
    }

    public GuiObject AddChild(GuiObject child) => Component.AddChild(child);

    public GuiObject AddChildAt(GuiObject child, int index) => Component.AddChildAt(child, index);

    /// <summary>Adds the wrapper's runtime object; returns the wrapper.</summary>
    public virtual UIObject AddChild(UIObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Component.AddChild(obj.displayObject);
        return obj;
    }

    public virtual UIObject AddChildAt(UIObject obj, int index)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Component.AddChildAt(obj.displayObject, index);
        return obj;
    }

    public GuiObject RemoveChild(GuiObject child) => Component.RemoveChild(child);

    public GuiObject RemoveChild(GuiObject child, bool dispose) => Component.RemoveChild(child, dispose);

    /// <summary>Removes the wrapper's runtime object (it stays usable); returns the wrapper.</summary>
    public virtual UIObject RemoveChild(UIObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        Component.RemoveChild(child.displayObject);
        return child;
    }

    /// <summary>Removes the wrapper's runtime object, destroying it when <paramref name="dispose"/> is set.</summary>
    public virtual UIObject RemoveChild(UIObject child, bool dispose)
    {
        ArgumentNullException.ThrowIfNull(child);
        Component.RemoveChild(child.displayObject, dispose);
        return child;
    }

    public GuiObject? GetChild(string name) => Component.GetChild(name);

    public GuiObject GetChildAt(int index) => Component.GetChildAt(index);

    public int GetChildIndex(GuiObject child) => Component.GetChildIndex(child);

    public void SetChildIndex(GuiObject child, int index) => Component.SetChildIndex(child, index);

    public GuiController? GetController(string name) => Component.GetController(name);

    public GuiController GetControllerAt(int index) => Component.GetControllerAt(index);

    public GuiTransition? GetTransition(string name) => Component.GetTransition(name);

    public GuiTransition GetTransitionAt(int index) => Component.GetTransitionAt(index);

    public GuiObject RemoveChildAt(int index) => Component.RemoveChildAt(index);

    public GuiObject RemoveChildAt(int index, bool dispose) => Component.RemoveChildAt(index, dispose);

    public void RemoveChildren() => Component.RemoveChildren();

    /// <summary>Sizes the component to the whole stage.</summary>
    public void MakeFullScreen() => Component.MakeFullScreen();

    private GuiComponent Component => component
        ?? throw new NullReferenceException($"{this}: the wrapped object is not a component.");
}
