using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// An object holding children, controllers (named page switches) and transitions (named
/// animations). Its <see cref="Container"/> holds the children, draws them in order (higher
/// <see cref="GuiObject.SortingOrder"/> above) and hits them from the top down; with
/// <see cref="Clip"/> they are cut to the component's rectangle.
/// </summary>
public partial class GuiComponent : GuiObject
{
    private readonly List<GuiController> _controllers = [];
    private readonly List<GuiTransition> _transitions = [];

    public GuiComponent() => Container = new GuiContainer(this);

    /// <summary>The children as an object of their own: holds, orders, draws and hits them.</summary>
    public GuiContainer Container { get; }

    /// <summary>The children in child order.</summary>
    public IReadOnlyList<GuiObject> Children => Container.Children;

    public int NumChildren => Container.Count;

    public IReadOnlyList<GuiController> Controllers => _controllers;

    public IReadOnlyList<GuiTransition> Transitions => _transitions;

    /// <summary>True to cut the children's drawing to this component's rectangle.</summary>
    public bool Clip { get; set; }

    /// <summary>Space inside the edges: children are placed from its top-left corner and clipped to the area inside it.</summary>
    public GuiMargin Margin { get; set; }

    /// <summary>True to be hit anywhere in its rectangle, not only where a child is hit.</summary>
    public bool Opaque { get; set; }

    /// <summary>Adds a child on top; a child of another component is moved here, a child of this one is moved to the top.</summary>
    public GuiObject AddChild(GuiObject child) => AddChildAt(child, Container.Contains(child) ? Container.Count - 1 : Container.Count);

    /// <summary>Inserts a child at <paramref name="index"/> (0.. number of children).</summary>
    public GuiObject AddChildAt(GuiObject child, int index) => Container.Insert(child, index);

    /// <summary>Removes a child (kept usable); returns it. A non-child is refused.</summary>
    public GuiObject RemoveChild(GuiObject child) => RemoveChild(child, false);

    /// <summary>Removes a child, disposing it when <paramref name="dispose"/> is true; returns it. A non-child is refused.</summary>
    public GuiObject RemoveChild(GuiObject child, bool dispose)
    {
        ArgumentNullException.ThrowIfNull(child);
        var index = Container.IndexOf(child);
        if (index < 0)
        {
            throw new ArgumentException($"{this}: {child} is not a child.", nameof(child));
        }
        return RemoveChildAt(index, dispose);
    }

    public GuiObject RemoveChildAt(int index) => RemoveChildAt(index, false);

    public GuiObject RemoveChildAt(int index, bool dispose) => Container.RemoveAt(index, dispose);

    /// <summary>Removes every child, disposing them when <paramref name="dispose"/> is true.</summary>
    public void RemoveChildren(bool dispose = false)
    {
        while (Container.Count > 0)
        {
            RemoveChildAt(Container.Count - 1, dispose);
        }
    }

    public GuiObject GetChildAt(int index) => Container.GetAt(index);

    /// <summary>The first child named <paramref name="name"/>, or null.</summary>
    public GuiObject? GetChild(string name)
    {
        foreach (var child in Container.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The first child named <paramref name="name"/> of type <typeparamref name="T"/>; null when missing; a child of another type is refused.</summary>
    public T? GetChild<T>(string name) where T : GuiObject
    {
        var child = GetChild(name);
        return child switch
        {
            null => null,
            T typed => typed,
            _ => throw new InvalidCastException($"{this}: child '{name}' is a {child.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    /// <summary>A descendant by a path of child names separated by '.', or null.</summary>
    public GuiObject? GetChildByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        GuiObject? current = this;
        foreach (var part in path.Split('.'))
        {
            current = (current as GuiComponent)?.GetChild(part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    public GuiObject? GetChildById(string id)
    {
        foreach (var child in Container.Children)
        {
            if (child.Id == id)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The child's index, or -1.</summary>
    public int GetChildIndex(GuiObject child) => Container.IndexOf(child);

    /// <summary>Moves a child to <paramref name="index"/> (clamped to the child range).</summary>
    public void SetChildIndex(GuiObject child, int index) => Container.Move(child, index);

    public void AddController(GuiController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.Owner is not null && !ReferenceEquals(controller.Owner, this))
        {
            throw new ArgumentException($"{this}: controller '{controller.Name}' belongs to {controller.Owner}.", nameof(controller));
        }
        controller.Owner = this;
        if (!_controllers.Contains(controller))
        {
            _controllers.Add(controller);
        }
    }

    /// <summary>The controller named <paramref name="name"/>, or null.</summary>
    public GuiController? GetController(string name) => _controllers.Find(c => c.Name == name);

    public GuiController GetControllerAt(int index) =>
        (uint)index < (uint)_controllers.Count
            ? _controllers[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: controller index must be 0..{_controllers.Count - 1}.");

    public void AddTransition(GuiTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (!ReferenceEquals(transition.Owner, this))
        {
            throw new ArgumentException($"{this}: transition '{transition.Name}' belongs to {transition.Owner}.", nameof(transition));
        }
        if (!_transitions.Contains(transition))
        {
            _transitions.Add(transition);
        }
    }

    /// <summary>The transition named <paramref name="name"/>, or null.</summary>
    public GuiTransition? GetTransition(string name) => _transitions.Find(t => t.Name == name);

    public GuiTransition GetTransitionAt(int index) =>
        (uint)index < (uint)_transitions.Count
            ? _transitions[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: transition index must be 0..{_transitions.Count - 1}.");

    /// <summary>Sizes the component to the whole root (design) area.</summary>
    public void MakeFullScreen()
    {
        var root = GuiRoot.Instance ?? throw new InvalidOperationException($"{this}: no root is attached.");
        SetSize(root.Width, root.Height);
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        foreach (var transition in _transitions)
        {
            transition.Stop(false);
        }
        ReleaseCutTargets();
        base.Dispose();
        Container.DisposeAll();
    }

    internal void MarkOrderDirty() => Container.MarkOrderDirty();

    protected internal override void OnDraw(GuiDrawContext context)
    {
        if (NeedsExactCut(context) && DrawCutExactly(context))
        {
            return;
        }
        var clipped = Clip;
        var margin = Margin;
        if (clipped)
        {
            context.PushClip(new Engine.RectF(margin.Left, margin.Top, MathF.Max(0f, Width - margin.Left - margin.Right), MathF.Max(0f, Height - margin.Top - margin.Bottom)));
        }
        try
        {
            DrawContent(context, PushMask(context.Transform * ContentOffset(), context));
        }
        finally
        {
            if (clipped)
            {
                context.PopClip();
            }
        }
    }

    // Children sit inside the margin, moved by the scroll position.
    private Matrix3x2 ContentOffset() => Matrix3x2.CreateTranslation(new Vector2(Margin.Left, Margin.Top) - ChildOffset);

    // The children but the mask, then the scroll bars; pops the mask's clip when one was pushed.
    private void DrawContent(GuiDrawContext context, bool masked)
    {
        var offset = ContentOffset();
        var shifted = !offset.IsIdentity;
        if (shifted)
        {
            context.Push(offset, 1f);
        }
        try
        {
            Container.Draw(context, Mask);
        }
        finally
        {
            if (masked)
            {
                context.PopClip();
            }
            if (shifted)
            {
                context.Pop();
            }
        }
        ScrollPane?.DrawBars(context);
    }

    protected internal override GuiObject? HitTest(Vector2 local)
    {
        var inside = local.X >= 0f && local.Y >= 0f && local.X < Width && local.Y < Height;
        var margin = Margin;
        if (Clip && !(local.X >= margin.Left && local.Y >= margin.Top && local.X < Width - margin.Right && local.Y < Height - margin.Bottom))
        {
            return null;
        }
        var inner = local - new Vector2(margin.Left, margin.Top) + ChildOffset;
        if (!InsideMask(inner))
        {
            return null;
        }
        if (Container.HitTest(inner, _mask) is { } hit)
        {
            return hit;
        }
        return Opaque && inside ? this : null;
    }
}
