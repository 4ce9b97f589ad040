using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orvane.Gui;

/// <summary>
/// The base of every object in the display tree: position in the parent (y down), size, pivot,
/// scale, rotation (degrees, clockwise), alpha, visibility, touchability, sorting order and events.
/// Without <see cref="PivotAsAnchor"/> the position is the top-left corner of the unrotated rectangle;
/// with it, the position is where the pivot lies. Scale and rotation turn around the pivot.
/// </summary>
public partial class GuiObject : GuiEventDispatcher
{
    private static int s_nextId;

    private float _x, _y, _width, _height;
    private float _pivotX, _pivotY;
    private float _scaleX = 1f, _scaleY = 1f, _rotation, _alpha = 1f;
    private bool _visible = true;
    private int _sortingOrder;
    private string _name = string.Empty;
    private List<GuiRelation>? _dependents;
    private GuiGroup? _group;

    public GuiObject()
    {
        Id = "n" + Interlocked.Increment(ref s_nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The object's id (the child id of its package item, or a generated one).</summary>
    public string Id { get; internal set; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A free slot for the user's data.</summary>
    public object? Data { get; set; }

    /// <summary>The package item this object was created from, or null.</summary>
    public GuiPackageItem? PackageItem { get; internal set; }

    /// <summary>Per-page states for controllers of the parent, or null.</summary>
    public List<GuiPageState>? PageStates { get; set; }

    /// <summary>The component holding this object, or null.</summary>
    public GuiComponent? Parent { get; internal set; }

    /// <summary>The group this object belongs to; a hidden group hides its members.</summary>
    public GuiGroup? Group
    {
        get => _group;
        set => _group = value;
    }

    public float X { get => _x; set => SetXY(value, _y); }

    public float Y { get => _y; set => SetXY(_x, value); }

    public Vector2 XY { get => new(_x, _y); set => SetXY(value.X, value.Y); }

    public float Width { get => _width; set => SetSize(value, _height); }

    public float Height { get => _height; set => SetSize(_width, value); }

    public Vector2 Size { get => new(_width, _height); set => SetSize(value.X, value.Y); }

    public float PivotX => _pivotX;

    public float PivotY => _pivotY;

    /// <summary>True when the position names where the pivot lies rather than the top-left corner.</summary>
    public bool PivotAsAnchor { get; private set; }

    public float ScaleX { get => _scaleX; set => _scaleX = value; }

    public float ScaleY { get => _scaleY; set => _scaleY = value; }

    public Vector2 Scale { get => new(_scaleX, _scaleY); set => SetScale(value.X, value.Y); }

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation { get => _rotation; set => _rotation = value; }

    /// <summary>Opacity in 0..1, multiplied down the tree.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            MainThreadCheck.Verify("GuiObject.Alpha");
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            MainThreadCheck.Verify("GuiObject.Visible");
            _visible = value;
        }
    }

    /// <summary>False to keep the pointer from hitting this object and everything in it.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Children of higher order are drawn above (and hit before) those of lower order; equal orders keep child order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                Parent?.MarkOrderDirty();
            }
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>True while the object is in the tree of the attached <see cref="GuiRoot"/>.</summary>
    public bool OnStage
    {
        get
        {
            GuiObject? o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o is GuiRoot root && root.IsAttached;
        }
    }

    /// <summary>The root this object is under, or null.</summary>
    public GuiRoot? Root
    {
        get
        {
            GuiObject? o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o as GuiRoot;
        }
    }

    public GuiEventListenerList OnClick => GetListeners(GuiEvents.Click);

    public GuiEventListenerList OnPointerDown => GetListeners(GuiEvents.PointerDown);

    public GuiEventListenerList OnPointerUp => GetListeners(GuiEvents.PointerUp);

    public GuiEventListenerList OnAddedToStage => GetListeners(GuiEvents.AddedToStage);

    public GuiEventListenerList OnRemovedFromStage => GetListeners(GuiEvents.RemovedFromStage);

    /// <summary>Visible itself and through its group.</summary>
    internal bool IsShown => _visible && (_group is null || _group.IsShown);

    public void SetXY(float x, float y)
    {
        MainThreadCheck.Verify("GuiObject.SetXY");
        if (_x == x && _y == y)
        {
            return;
        }
        _x = x;
        _y = y;
        NotifyDependents();
    }

    public void SetScale(float x, float y)
    {
        _scaleX = x;
        _scaleY = y;
    }

    public void SetSize(float width, float height) => SetSize(width, height, false);

    /// <summary>
    /// Sets the size. Unless <paramref name="ignorePivot"/>, an object whose pivot is not used as
    /// anchor moves so the pivot stays where it was.
    /// </summary>
    public void SetSize(float width, float height, bool ignorePivot)
    {
        MainThreadCheck.Verify("GuiObject.SetSize");
        if (!(width >= 0f) || !(height >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{this}: size must be at least 0, got {width} x {height}.");
        }
        if (_width == width && _height == height)
        {
            return;
        }
        if (!ignorePivot && !PivotAsAnchor && (_pivotX != 0f || _pivotY != 0f))
        {
            _x -= _pivotX * (width - _width);
            _y -= _pivotY * (height - _height);
        }
        _width = width;
        _height = height;
        OnSizeChanged();
        NotifyDependents();
    }

    /// <summary>Sets the pivot (0..1 of the size); with <paramref name="asAnchor"/> the position names the pivot's place.</summary>
    public void SetPivot(float x, float y, bool asAnchor = false)
    {
        if (PivotAsAnchor != asAnchor)
        {
            // Keep the object where it is on screen while the meaning of the position changes.
            var shiftX = x * _width;
            var shiftY = y * _height;
            if (asAnchor)
            {
                _x += shiftX;
                _y += shiftY;
            }
            else
            {
                _x -= _pivotX * _width;
                _y -= _pivotY * _height;
            }
        }
        else if (asAnchor)
        {
            _x += (x - _pivotX) * _width;
            _y += (y - _pivotY) * _height;
        }
        _pivotX = x;
        _pivotY = y;
        PivotAsAnchor = asAnchor;
    }

    /// <summary>Keeps this object placed relative to <paramref name="target"/> (its parent or a sibling) whenever the target moves or is resized.</summary>
    public void AddRelation(GuiObject target, GuiRelationType type) => AddRelation(target, type, false);

    /// <summary>As <see cref="AddRelation(GuiObject, GuiRelationType)"/>; with <paramref name="percent"/> distances are kept as proportions of the target's size.</summary>
    public void AddRelation(GuiObject target, GuiRelationType type, bool percent)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ReferenceEquals(target, this))
        {
            throw new ArgumentException($"{this}: an object cannot relate to itself.", nameof(target));
        }
        var relation = new GuiRelation(this, target, type, percent);
        target._dependents ??= [];
        target._dependents.Add(relation);
        if (relation.MatchesExactly)
        {
            relation.Apply();
        }
    }

    /// <summary>Removes the relations of this object to <paramref name="target"/>.</summary>
    public void RemoveRelation(GuiObject target, GuiRelationType type) =>
        target._dependents?.RemoveAll(r => ReferenceEquals(r.Owner, this) && r.Type == type);

    /// <summary>Centres the object in its parent (or the root when it has none); with <paramref name="restraint"/> it stays centred when the parent is resized.</summary>
    public void Center(bool restraint = false)
    {
        GuiObject target = Parent ?? GuiRoot.Instance ?? throw new InvalidOperationException($"{this}: nothing to centre on (no parent and no root).");
        var relation = new GuiRelation(this, target, GuiRelationType.Center);
        relation.Apply();
        if (restraint)
        {
            RemoveRelation(target, GuiRelationType.Center);
            AddRelation(target, GuiRelationType.Center);
        }
    }

    /// <summary>Removes the object from its parent; it stays usable.</summary>
    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Removes the object from its parent, disposing it when <paramref name="dispose"/> is true; nothing without a parent.</summary>
    public void RemoveFromParent(bool dispose) => Parent?.RemoveChild(this, dispose);

    /// <summary>The matrix from this object's space into its parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(_pivotX * _width, _pivotY * _height);
            var m = Matrix3x2.CreateTranslation(-pivot);
            if (_scaleX != 1f || _scaleY != 1f)
            {
                m *= Matrix3x2.CreateScale(_scaleX, _scaleY);
            }
            if (_rotation != 0f)
            {
                m *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
            }
            m *= Matrix3x2.CreateTranslation(PivotAsAnchor ? new Vector2(_x, _y) : new Vector2(_x, _y) + pivot);
            return m;
        }
    }

    /// <summary>The matrix from this object's space into screen pixels.</summary>
    public Matrix3x2 GlobalMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                var content = new Vector2(p.Margin.Left, p.Margin.Top) - p.ChildOffset;
                if (content != Vector2.Zero)
                {
                    m *= Matrix3x2.CreateTranslation(content);
                }
                m *= p.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>A point of this object's space in screen pixels.</summary>
    public Vector2 LocalToGlobal(Vector2 point) => Vector2.Transform(point, GlobalMatrix);

    /// <summary>A point in screen pixels in this object's space.</summary>
    public Vector2 GlobalToLocal(Vector2 point)
    {
        if (!Matrix3x2.Invert(GlobalMatrix, out var inverse))
        {
            throw new InvalidOperationException($"{this}: a zero scale has no inverse.");
        }
        return Vector2.Transform(point, inverse);
    }

    /// <summary>The bounds in screen pixels of a rectangle of this object's space.</summary>
    public RectF LocalToGlobal(RectF rect) => TransformBounds(rect, GlobalMatrix);

    /// <summary>The bounds in this object's space of a rectangle in screen pixels.</summary>
    public RectF GlobalToLocal(RectF rect)
    {
        if (!Matrix3x2.Invert(GlobalMatrix, out var inverse))
        {
            throw new InvalidOperationException($"{this}: a zero scale has no inverse.");
        }
        return TransformBounds(rect, inverse);
    }

    /// <summary>A point of this object's space in the root's (design) space.</summary>
    public Vector2 LocalToRoot(Vector2 point)
    {
        var root = Root ?? throw new InvalidOperationException($"{this} is not under a root.");
        return root.GlobalToLocal(LocalToGlobal(point));
    }

    /// <summary>A point of the root's (design) space in this object's space.</summary>
    public Vector2 RootToLocal(Vector2 point)
    {
        var root = Root ?? throw new InvalidOperationException($"{this} is not under a root.");
        return GlobalToLocal(root.LocalToGlobal(point));
    }

    /// <summary>Removes the object from its parent and frees what it holds; a disposed object must not be used again.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        RemoveFromParent();
        GuiTicker.Instance.CancelFor(this);
        KillTweens();
        ReleaseFilterTarget();
        // A disposed object still hears its pending removed-from-stage event; its listeners go after that.
        if (!GuiStageEvents.IsPending(this))
        {
            RemoveEventListeners();
        }
        _dependents = null;
    }

    /// <summary>The object under <paramref name="local"/> (a point of this object's space), or null.</summary>
    protected internal virtual GuiObject? HitTest(Vector2 local) =>
        local.X >= 0f && local.Y >= 0f && local.X < _width && local.Y < _height ? this : null;

    /// <summary>Draws the object in its own space; the context's transform is already this object's.</summary>
    protected internal virtual void OnDraw(GuiDrawContext context)
    {
    }

    /// <summary>Called after the size changed.</summary>
    protected virtual void OnSizeChanged()
    {
    }

    internal void DrawTree(GuiDrawContext context)
    {
        if (!IsShown || _alpha <= 0f)
        {
            return;
        }
        context.Push(LocalMatrix, _alpha);
        try
        {
            if (Filter is null)
            {
                OnDraw(context);
            }
            else
            {
                DrawFiltered(context);
            }
        }
        finally
        {
            context.Pop();
        }
    }

    internal GuiObject? HitTestTree(Vector2 parentPoint)
    {
        if (!IsShown || !Touchable || _scaleX == 0f || _scaleY == 0f)
        {
            return null;
        }
        if (_rotation == 0f && _scaleX == 1f && _scaleY == 1f)
        {
            // Only a translation: no matrix to build and invert.
            var topLeft = PivotAsAnchor ? new Vector2(_x - (_pivotX * _width), _y - (_pivotY * _height)) : new Vector2(_x, _y);
            return HitTest(parentPoint - topLeft);
        }
        if (!Matrix3x2.Invert(LocalMatrix, out var inverse))
        {
            return null;
        }
        return HitTest(Vector2.Transform(parentPoint, inverse));
    }

    internal void ApplyProperty(GuiProperty property, in GuiValue value)
    {
        switch (property)
        {
            case GuiProperty.XY: SetXY(value.X, value.Y); break;
            case GuiProperty.Size: SetSize(value.X, value.Y); break;
            case GuiProperty.Scale: SetScale(value.X, value.Y); break;
            case GuiProperty.Alpha: Alpha = value.X; break;
            case GuiProperty.Rotation: Rotation = value.X; break;
            case GuiProperty.Visible: Visible = value.Flag; break;
            case GuiProperty.Text: SetText(value.Text ?? string.Empty); break;
            case GuiProperty.Color: SetColor(value.Color); break;
            case GuiProperty.Touchable: Touchable = value.Flag; break;
            default: throw new ArgumentOutOfRangeException(nameof(property), property, $"{this}: unknown property.");
        }
    }

    internal GuiValue ReadProperty(GuiProperty property) => property switch
    {
        GuiProperty.XY => new GuiValue(_x, _y),
        GuiProperty.Size => new GuiValue(_width, _height),
        GuiProperty.Scale => new GuiValue(_scaleX, _scaleY),
        GuiProperty.Alpha => new GuiValue(_alpha),
        GuiProperty.Rotation => new GuiValue(_rotation),
        GuiProperty.Visible => GuiValue.FromFlag(_visible),
        GuiProperty.Text => GuiValue.FromText(GetText()),
        GuiProperty.Color => GuiValue.FromColor(GetColor()),
        GuiProperty.Touchable => GuiValue.FromFlag(Touchable),
        _ => throw new ArgumentOutOfRangeException(nameof(property), property, $"{this}: unknown property."),
    };

    /// <summary>The text shown, for objects that show one; otherwise empty.</summary>
    protected internal virtual string GetText() => string.Empty;

    /// <summary>Sets the text shown; ignored by objects without text.</summary>
    protected internal virtual void SetText(string text)
    {
    }

    /// <summary>The tint or text colour; white for objects without one.</summary>
    protected internal virtual Color GetColor() => Color.White;

    /// <summary>Sets the tint or text colour; ignored by objects without one.</summary>
    protected internal virtual void SetColor(Color color)
    {
    }

    internal void NotifyDependents()
    {
        if (_dependents is null)
        {
            return;
        }
        foreach (var relation in _dependents.ToArray())
        {
            if (relation.Owner.IsDisposed)
            {
                _dependents.Remove(relation);
                continue;
            }
            relation.Apply();
        }
    }

    public override string ToString() => $"{GetType().Name} '{_name}'";

    private static RectF TransformBounds(RectF rect, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
