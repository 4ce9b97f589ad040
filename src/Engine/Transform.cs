using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in
/// the hierarchy. Matrices use the row-vector convention of System.Numerics: a point is transformed
/// as scale, then rotation, then translation, then the parent's matrix.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;

    internal Transform()
    {
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEulerDegrees(_localRotation);
        set => LocalRotation = FromEulerDegrees(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => ToEulerDegrees(Rotation);
        set => Rotation = FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Matrix from this object's space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
                _inverseDirty = true;
            }

            return _localToWorld;
        }
    }

    /// <summary>Matrix from world space to this object's space (identity when the scale is zero).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var forward = LocalToWorld;
            if (_inverseDirty)
            {
                _worldToLocal = Matrix4x4.Invert(forward, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>The object's right (x) axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up (y) axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's forward (z) axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    internal List<Transform> Children => _children;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{SceneObject.Name} has {_children.Count} children.");
        }

        return _children[index];
    }

    /// <summary>Converts a point from this object's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>Converts a point from world space to this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Converts a direction from this object's space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: to the top level of its scene), keeping its
    /// world position, rotation and scale unless <paramref name="keepWorldPosition"/> is false.
    /// Refuses a parent that is the object itself or one of its descendants.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        MainThreadCheck.Verify("Transform.SetParent");
        if (parent == Parent)
        {
            return;
        }

        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot re-parent the destroyed object '{SceneObject.Name}'.");
        }

        for (var t = parent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new ArgumentException($"Cannot make '{parent!.SceneObject.Name}' the parent of '{SceneObject.Name}': it is the object itself or one of its children.", nameof(parent));
            }
        }

        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            throw new ArgumentException($"Cannot parent '{SceneObject.Name}' to the destroyed object '{parent.SceneObject.Name}'.", nameof(parent));
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;

        if (Parent is null)
        {
            scene?.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
            ChangeStamps.TreeChanged?.Invoke(Parent);
        }

        Parent = parent;
        ChangeStamps.StructureChanged(this);
        if (parent is null)
        {
            scene?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        SceneObject.Scene = parent is null ? scene : parent.SceneObject.Scene;
        SceneObject.PropagateScene();

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0f ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        else
        {
            MarkDirty();
        }

        SceneObject.OnHierarchyActivityChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of child names ("a/b/c"); null when a step is missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            if (segment.Length == 0)
            {
                next = current;
            }
            else
            {
                for (var i = 0; i < current._children.Count; i++)
                {
                    if (segment.SequenceEqual(current._children[i].SceneObject.Name))
                    {
                        next = current._children[i];
                        break;
                    }
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            start = end + 1;
        }

        return current;
    }

    /// <summary>Position among the siblings (among the scene's top-level objects for a root).</summary>
    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent._children.IndexOf(this);
        }

        return SceneObject.Scene?.Roots.IndexOf(SceneObject) ?? 0;
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        ChangeStamps.StructureChanged(this);
        if (Parent is not null)
        {
            Move(Parent._children, this, index);
        }
        else if (SceneObject.Scene is { } scene)
        {
            Move(scene.Roots, SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void CopyLocal(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    /// <summary>The stamp of the last change of this transform's own position, rotation or scale.</summary>
    internal long ChangeStamp { get; private set; }

    private void Touch()
    {
        ChangeStamp = ChangeStamps.Next();
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        _inverseDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }

        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    private static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (roll about Z, then pitch about X, then yaw about Y).
        const float toDegrees = 180f / MathF.PI;
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Normalize(pitch * toDegrees), Normalize(yaw * toDegrees), Normalize(roll * toDegrees));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }

        return degrees >= 359.9995f ? 0f : degrees;
    }
}
