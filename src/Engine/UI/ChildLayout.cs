using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// Base of the components that place the active children of their object (those with a
/// rectangle, in sibling order) inside its rectangle less the padding. A layout runs again only
/// when one of its settings, its rectangle, a child's rectangle or the set of children changed.
/// </summary>
public abstract class ChildLayout : Behaviour
{
    private List<RectTransform> _children = [];
    private List<RectTransform> _collected = [];
    [TemplateField] private float _paddingLeft;
    [TemplateField] private float _paddingRight;
    [TemplateField] private float _paddingTop;
    [TemplateField] private float _paddingBottom;
    [TemplateField] private LayoutAlignment _alignment;
    private long _laidOut = -1;
    private int _laidOutStructure = -1;

    public float PaddingLeft
    {
        get => _paddingLeft;
        set => Set(ref _paddingLeft, value);
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set => Set(ref _paddingRight, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => Set(ref _paddingTop, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => Set(ref _paddingBottom, value);
    }

    /// <summary>Where the block of children sits in the padded rectangle.</summary>
    public LayoutAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>How often the children were placed (a steady layout places them once).</summary>
    public int LayoutCount { get; private set; }

    internal long ChangeStamp { get; private set; }

    /// <summary>Asks for the children to be placed again at the next canvas refresh.</summary>
    public void MarkDirty() => ChangeStamp = ChangeStamps.Next();

    /// <summary>Places the children now when anything they depend on changed; true when it did.</summary>
    public bool Apply()
    {
        var rect = SceneObject.GetOrAddComponent<RectTransform>();
        if (!NeedsLayout(rect))
        {
            return false;
        }
        var r = rect.Rect;
        var inner = new RectF(r.XMin + _paddingLeft, r.YMin + _paddingBottom, MathF.Max(0f, r.Width - _paddingLeft - _paddingRight), MathF.Max(0f, r.Height - _paddingTop - _paddingBottom));
        Place(_children, inner);
        _laidOut = ChangeStamps.Next();
        LayoutCount++;
        return true;
    }

    /// <summary>Places <paramref name="children"/> in <paramref name="inner"/> (the parent's local space, y up).</summary>
    private protected abstract void Place(List<RectTransform> children, RectF inner);

    /// <summary>The alignment's share (0..1) of the free space, across and down (0: left / top).</summary>
    private protected Vector2 AlignmentShare => new((int)_alignment % 3 * 0.5f, (int)_alignment / 3 * 0.5f);

    /// <summary>Puts a child's top-left corner <paramref name="x"/> right of and <paramref name="yDown"/> below the inner area's top-left, with <paramref name="size"/>.</summary>
    private protected static void PlaceChild(RectTransform child, RectF inner, float x, float yDown, Vector2 size)
    {
        var pivot = child.Pivot;
        var position = new Vector2(inner.XMin + x + (pivot.X * size.X), inner.YMax - yDown - size.Y + (pivot.Y * size.Y));
        if (child.Size != size || child.Transform.LocalPosition.X != position.X || child.Transform.LocalPosition.Y != position.Y)
        {
            child.SetPositionAndSize(position, size);
        }
    }

    /// <summary>Sets a setting and asks for a new layout when it changed.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    protected override void OnEnabled()
    {
        MarkDirty();
        ChangeStamps.TreeChanged?.Invoke(Transform);
    }

    protected override void OnDisabled() => ChangeStamps.TreeChanged?.Invoke(Transform);

    private bool NeedsLayout(RectTransform rect)
    {
        // After a change of structure anywhere, only a different set of children needs a layout.
        if (_laidOutStructure != ChangeStamps.Structure && CollectChildren())
        {
            return true;
        }
        if (ChangeStamp > _laidOut || rect.ChangeStamp > _laidOut)
        {
            return true;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed || child.ChangeStamp > _laidOut)
            {
                return true;
            }
        }
        return false;
    }

    // True when the children differ from those last placed.
    private bool CollectChildren()
    {
        _laidOutStructure = ChangeStamps.Structure;
        _collected.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (so.ActiveSelf && so.GetComponent<RectTransform>() is { } child)
            {
                _collected.Add(child);
            }
        }
        var same = _collected.Count == _children.Count;
        for (var i = 0; same && i < _children.Count; i++)
        {
            same = ReferenceEquals(_children[i], _collected[i]);
        }
        (_children, _collected) = (_collected, _children);
        return !same;
    }
}
