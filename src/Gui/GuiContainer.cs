using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// The ordered children of one component: holds them, keeps their drawing order (child order,
/// stably sorted by <see cref="GuiObject.SortingOrder"/>), draws them bottom-up and hits them
/// top-down, all in the owner's child space (inside its margin, moved by its scroll position).
/// Every <see cref="GuiComponent"/> has exactly one, <see cref="GuiComponent.Container"/>.
/// </summary>
public sealed class GuiContainer
{
    private readonly List<GuiObject> _children = [];
    private GuiObject[]? _drawOrder;

    internal GuiContainer(GuiComponent owner) => Owner = owner;

    /// <summary>The component whose children these are.</summary>
    public GuiComponent Owner { get; }

    public int Count => _children.Count;

    /// <summary>The children in child order.</summary>
    public IReadOnlyList<GuiObject> Children => _children;

    public GuiObject GetAt(int index) =>
        (uint)index < (uint)_children.Count
            ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{Owner}: child index must be 0..{_children.Count - 1}.");

    /// <summary>The child's index, or -1.</summary>
    public int IndexOf(GuiObject child) => _children.IndexOf(child);

    public bool Contains(GuiObject child) => _children.Contains(child);

    /// <summary>
    /// Inserts <paramref name="child"/> at <paramref name="index"/> (0..<see cref="Count"/>); a child
    /// of another component is moved here, a child of this one is moved to <paramref name="index"/>
    /// (clamped). The owner itself or anything holding it is refused.
    /// </summary>
    public GuiObject Insert(GuiObject child, int index)
    {
        MainThreadCheck.Verify("GuiContainer.Insert");
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDisposed)
        {
            throw new ObjectDisposedException(child.ToString(), $"{Owner}: cannot add the disposed child {child}.");
        }
        for (GuiObject? p = Owner; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, child))
            {
                throw new ArgumentException($"{Owner}: cannot add {child}, which contains it.", nameof(child));
            }
        }
        if (ReferenceEquals(child.Parent, Owner))
        {
            Move(child, index);
            return child;
        }
        if ((uint)index > (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Owner}: child index must be 0..{_children.Count}.");
        }
        child.Parent?.RemoveChild(child);
        _children.Insert(index, child);
        child.Parent = Owner;
        _drawOrder = null;
        if (Owner.OnStage)
        {
            GuiStageEvents.QueueSubtree(child, added: true);
        }
        return child;
    }

    /// <summary>Takes out the child at <paramref name="index"/>, disposing it when <paramref name="dispose"/> is true; returns it.</summary>
    public GuiObject RemoveAt(int index, bool dispose = false)
    {
        MainThreadCheck.Verify("GuiContainer.RemoveAt");
        var child = GetAt(index);
        var wasOnStage = Owner.OnStage;
        _children.RemoveAt(index);
        child.Parent = null;
        _drawOrder = null;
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

    /// <summary>Moves a child to <paramref name="index"/> (clamped to the child range). A non-child is refused.</summary>
    public void Move(GuiObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0)
        {
            throw new ArgumentException($"{Owner}: {child} is not a child.", nameof(child));
        }
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index)
        {
            return;
        }
        _children.RemoveAt(old);
        _children.Insert(index, child);
        _drawOrder = null;
    }

    /// <summary>The children in drawing order: bottom first.</summary>
    public IReadOnlyList<GuiObject> DrawOrder => Ordered;

    /// <summary>
    /// The topmost shown, touchable child hit at <paramref name="childPoint"/> (a point in the
    /// owner's child space), or the deepest object hit inside it; null when none is.
    /// <paramref name="except"/> (the owner's mask) is never hit.
    /// </summary>
    public GuiObject? HitTest(Vector2 childPoint, GuiObject? except = null)
    {
        var order = Ordered;
        for (var i = order.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(order[i], except) && order[i].HitTestTree(childPoint) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Draws the children bottom-up in the context's current (child) space, all but <paramref name="except"/>.</summary>
    public void Draw(GuiDrawContext context, GuiObject? except = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var child in Ordered)
        {
            if (!ReferenceEquals(child, except))
            {
                child.DrawTree(context);
            }
        }
    }

    internal void MarkOrderDirty() => _drawOrder = null;

    // Detaches and disposes every child, top first, without stage events: the owner is going away.
    internal void DisposeAll()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            _children.RemoveAt(i);
            child.Parent = null;
            child.Dispose();
        }
        _drawOrder = null;
    }

    // Built once per change so a steady frame draws and hits without allocating.
    private GuiObject[] Ordered
    {
        get
        {
            if (_drawOrder is null)
            {
                var order = _children.ToArray();
                var sorted = false;
                foreach (var child in order)
                {
                    sorted |= child.SortingOrder != 0;
                }
                if (sorted)
                {
                    order = order.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();
                }
                _drawOrder = order;
            }
            return _drawOrder;
        }
    }
}
