using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The rectangle of a scene object laid out in its transform's plane: a size in local units and a
/// pivot (0..1 on each axis) that the transform's position stands for.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _size = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Width and height in local units. Refuses negative values.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value.X >= 0 && value.Y >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{Name}: a rectangle size cannot be negative, got {value}.");
    }

    /// <summary>The point of the rectangle at the transform's position, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public RectF Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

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
}
