using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The rectangle of a scene object laid out in its transform's plane (local units, y up). Inside a
/// parent rectangle it is placed by anchors: <see cref="AnchorMin"/> and <see cref="AnchorMax"/>
/// are points of the parent rectangle (0..1); where they differ, the rectangle stretches with the
/// parent by <see cref="SizeDelta"/> more than the anchors span. The transform's position stands
/// for the <see cref="Pivot"/>, which lies <see cref="AnchoredPosition"/> from the anchors' point
/// for the pivot. Without a parent rectangle the anchors count as a point at the parent's origin.
/// When the parent rectangle changes through its own properties, children keep their anchored
/// positions.
/// </summary>
public sealed class RectTransform : Component
{
    [TemplateField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _sizeDelta = new(100f, 100f);
    [TemplateField] private Vector2 _pivot = new(0.5f, 0.5f);

    // The size is worked out through the parents; it can only change with this rectangle's own
    // stamp (parents push their changes down) or with the tree.
    private Vector2 _size;
    private long _sizeStamp = -1;
    private int _sizeStructure = -1;

    /// <summary>The stamp of the last change of this rectangle, including changes pushed down by its parent (not of its transform).</summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>The lower-left anchor, in parts of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value, keepAnchoredPosition: true);
    }

    /// <summary>The upper-right anchor, in parts of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value, keepAnchoredPosition: true);
    }

    /// <summary>How much larger the rectangle is than the span between its anchors; its size for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value, keepAnchoredPosition: false);
    }

    /// <summary>The point of the rectangle at the transform's position, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value, keepAnchoredPosition: true);
    }

    /// <summary>Width and height in local units: the anchors' span in the parent plus <see cref="SizeDelta"/>. Refuses negative values.</summary>
    public Vector2 Size
    {
        get
        {
            if (_sizeStamp != ChangeStamp || _sizeStructure != ChangeStamps.Structure)
            {
                _size = SizeIn(ParentRect());
                _sizeStamp = ChangeStamp;
                _sizeStructure = ChangeStamps.Structure;
            }
            return _size;
        }
        set
        {
            if (value.X < 0 || value.Y < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"{Name}: a rectangle size cannot be negative, got {value}.");
            }
            SizeDelta = value - (AnchorSpan(ParentRect()));
        }
    }

    /// <summary>The pivot's offset from the anchors' point for it, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y) - AnchorPoint(ParentRect());
        set
        {
            var p = value + AnchorPoint(ParentRect());
            Transform.LocalPosition = Transform.LocalPosition with { X = p.X, Y = p.Y };
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"{Name}: four corners need a span of four, got {corners.Length}.", nameof(corners));
        }
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The rectangle's corners in world space in a new array: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Sets both anchors to <paramref name="min"/> / <paramref name="max"/> and both offsets at once (a stretched rectangle in one step).</summary>
    public void SetAnchorsAndOffsets(Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = min;
        _anchorMax = max;
        SetOffsets(offsetMin, offsetMax);
    }

    /// <summary>Places the rectangle in the parent at <paramref name="position"/> (pivot) with <paramref name="size"/>, whatever its anchors.</summary>
    public void SetPositionAndSize(Vector2 position, Vector2 size)
    {
        var parent = ParentRect();
        var before = Rect;
        _sizeDelta = size - AnchorSpan(parent);
        Transform.LocalPosition = Transform.LocalPosition with { X = position.X, Y = position.Y };
        Changed(before);
    }

    /// <summary>
    /// The point of this rectangle's plane under <paramref name="screenPoint"/> (pixels, y down) in
    /// local coordinates, seen by <paramref name="camera"/>'s ray through that pixel; without a
    /// camera the screen is the world's xy plane (an overlay). False, with (0, 0), when the ray runs
    /// along the plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Rendering.Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        // Cameras look along -z; without one a pixel is the world point of the same x and y.
        Vector3 origin = camera == null ? new Vector3(screenPoint, 0f) : camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        Vector3 direction = -Vector3.UnitZ;

        Vector3 normal = Transform.Forward;
        float facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
            return false;
        float distance = Vector3.Dot(Transform.Position - origin, normal) / facing;
        Vector3 hit = origin + distance * direction;
        Vector3 local = Transform.InverseTransformPoint(hit);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The parent's rectangle, or null without one.</summary>
    internal RectTransform? ParentRectTransform => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    private RectF? ParentRect() => ParentRectTransform?.Rect;

    private Vector2 AnchorSpan(RectF? parent) => parent is { } p ? p.Size * (_anchorMax - _anchorMin) : Vector2.Zero;

    private Vector2 SizeIn(RectF? parent) => AnchorSpan(parent) + _sizeDelta;

    // The point, in the parent's local space, that the anchored position is measured from.
    private Vector2 AnchorPoint(RectF? parent)
    {
        if (parent is not { } p)
        {
            return Vector2.Zero;
        }
        var along = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return p.Position + (p.Size * along);
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var parent = ParentRect();
        var before = Rect;
        _sizeDelta = offsetMax - offsetMin;
        var anchored = offsetMin + (_sizeDelta * _pivot);
        var p = anchored + AnchorPoint(parent);
        Transform.LocalPosition = Transform.LocalPosition with { X = p.X, Y = p.Y };
        Changed(before);
    }

    private void Change(ref Vector2 field, Vector2 value, bool keepAnchoredPosition)
    {
        if (field == value)
        {
            return;
        }
        var parent = ParentRect();
        var anchored = keepAnchoredPosition ? AnchoredPositionIn(parent) : default;
        var before = Rect;
        field = value;
        if (keepAnchoredPosition)
        {
            var p = anchored + AnchorPoint(parent);
            Transform.LocalPosition = Transform.LocalPosition with { X = p.X, Y = p.Y };
        }
        Changed(before);
    }

    private Vector2 AnchoredPositionIn(RectF? parent) => new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y) - AnchorPoint(parent);

    // Children keep their anchored positions (and stretch) when this rectangle changed.
    private void Changed(RectF before)
    {
        ChangeStamp = ChangeStamps.Next();
        var after = Rect;
        if (before == after)
        {
            return;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<RectTransform>() is { } child)
            {
                child.ParentChanged(before, after);
            }
        }
    }

    private void ParentChanged(RectF before, RectF after)
    {
        var anchored = AnchoredPositionIn(before);
        var old = new RectF(-_pivot.X * SizeIn(before).X, -_pivot.Y * SizeIn(before).Y, SizeIn(before).X, SizeIn(before).Y);
        var p = anchored + AnchorPoint(after);
        Transform.LocalPosition = Transform.LocalPosition with { X = p.X, Y = p.Y };
        Changed(old);
    }
}
