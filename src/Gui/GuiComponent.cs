using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// An object holding children, controllers (named page switches) and transitions (named
/// animations). Children are drawn in order (higher <see cref="GuiObject.SortingOrder"/> above)
/// and hit from the top down; with <see cref="Clip"/> they are cut to the component's rectangle.
/// </summary>
public partial class GuiComponent : GuiObject
{
    private readonly List<GuiObject> _children = [];
    private readonly List<GuiController> _controllers = [];
    private readonly List<GuiTransition> _transitions = [];
    private GuiObject[]? _drawOrder;

    /// <summary>The children in child order.</summary>
    public IReadOnlyList<GuiObject> Children => _children;

    public int NumChildren => _children.Count;

    public IReadOnlyList<GuiController> Controllers => _controllers;

    public IReadOnlyList<GuiTransition> Transitions => _transitions;

    /// <summary>True to cut the children's drawing to this component's rectangle.</summary>
    public bool Clip { get; set; }

    /// <summary>Space inside the edges: children are placed from its top-left corner and clipped to the area inside it.</summary>
    public GuiMargin Margin { get; set; }

    /// <summary>True to be hit anywhere in its rectangle, not only where a child is hit.</summary>
    public bool Opaque { get; set; }

    /// <summary>Adds a child on top; a child of another component is moved here, a child of this one is moved to the top.</summary>
    public GuiObject AddChild(GuiObject child) => AddChildAt(child, _children.Contains(child) ? _children.Count - 1 : _children.Count);

    /// <summary>Inserts a child at <paramref name="index"/> (0.. number of children).</summary>
    public GuiObject AddChildAt(GuiObject child, int index)
    {
        MainThreadCheck.Verify("GuiComponent.AddChildAt");
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDisposed)
        {
            throw new ObjectDisposedException(child.ToString(), $"{this}: cannot add the disposed child {child}.");
        }
        for (GuiObject? p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, child))
            {
                throw new ArgumentException($"{this}: cannot add {child}, which contains it.", nameof(child));
            }
        }
        if (ReferenceEquals(child.Parent, this))
        {
            SetChildIndex(child, index);
            return child;
        }
        if ((uint)index > (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: child index must be 0..{_children.Count}.");
        }
        child.Parent?.RemoveChild(child);
        _children.Insert(index, child);
        child.Parent = this;
        MarkOrderDirty();
        if (OnStage)
        {
            GuiStageEvents.QueueSubtree(child, added: true);
        }
        return child;
    }

    /// <summary>Removes a child (kept usable); returns it. A non-child is refused.</summary>
    public GuiObject RemoveChild(GuiObject child) => RemoveChild(child, false);

    /// <summary>Removes a child, disposing it when <paramref name="dispose"/> is true; returns it. A non-child is refused.</summary>
    public GuiObject RemoveChild(GuiObject child, bool dispose)
    {
        ArgumentNullException.ThrowIfNull(child);
        var index = _children.IndexOf(child);
        if (index < 0)
        {
            throw new ArgumentException($"{this}: {child} is not a child.", nameof(child));
        }
        return RemoveChildAt(index, dispose);
    }

    public GuiObject RemoveChildAt(int index) => RemoveChildAt(index, false);

    public GuiObject RemoveChildAt(int index, bool dispose)
    {
        MainThreadCheck.Verify("GuiComponent.RemoveChildAt");
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: child index must be 0..{_children.Count - 1}.");
        }
        var child = _children[index];
        var wasOnStage = OnStage;
        _children.RemoveAt(index);
        child.Parent = null;
        MarkOrderDirty();
        if (wasOnStage)
        {
            GuiStageEvents.QueueSubtree(child, added: false);
        }
        if (dispose)
        {
            child.Dispose();
        }
        return child;
    }

    /// <summary>Removes every child, disposing them when <paramref name="dispose"/> is true.</summary>
    public void RemoveChildren(bool dispose = false)
    {
        while (_children.Count > 0)
        {
            RemoveChildAt(_children.Count - 1, dispose);
        }
    }

    public GuiObject GetChildAt(int index) =>
        (uint)index < (uint)_children.Count
            ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: child index must be 0..{_children.Count - 1}.");

    /// <summary>The first child named <paramref name="name"/>, or null.</summary>
    public GuiObject? GetChild(string name)
    {
        foreach (var child in _children)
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

    public GuiObject? GetChildById(string id) => _children.Find(c => c.Id == id);

    /// <summary>The child's index, or -1.</summary>
    public int GetChildIndex(GuiObject child) => _children.IndexOf(child);

    /// <summary>Moves a child to <paramref name="index"/> (clamped to the child range).</summary>
    public void SetChildIndex(GuiObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0)
        {
            throw new ArgumentException($"{this}: {child} is not a child.", nameof(child));
        }
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index)
        {
            return;
        }
        _children.RemoveAt(old);
        _children.Insert(index, child);
        MarkOrderDirty();
    }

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
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            _children.RemoveAt(i);
            child.Parent = null;
            child.Dispose();
        }
    }

    internal void MarkOrderDirty() => _drawOrder = null;

    /// <summary>Children in drawing order: child order, stably sorted by sorting order.</summary>
    internal GuiObject[] DrawOrder
    {
        get
        {
            if (_drawOrder is null)
            {
                var order = _children.ToArray();
                if (order.Any(c => c.SortingOrder != 0))
                {
                    order = order.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();
                }
                _drawOrder = order;
            }
            return _drawOrder;
        }
    }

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
            foreach (var child in DrawOrder)
            {
                if (!ReferenceEquals(child, Mask))
                {
                    child.DrawTree(context);
                }
            }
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
        var order = DrawOrder;
        var inner = local - new Vector2(margin.Left, margin.Top) + ChildOffset;
        if (!InsideMask(inner))
        {
            return null;
        }
        for (var i = order.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(order[i], _mask) && order[i].HitTestTree(inner) is { } hit)
            {
                return hit;
            }
        }
        return Opaque && inside ? this : null;
    }
}
