using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

// Canvas-local points (y up) to screen pixels (y down): an affine map for the screen modes, the
// canvas transform and a camera for the world mode.
internal readonly struct CanvasMapping
{
    private readonly Matrix3x2 _affine;
    private readonly Matrix4x4 _toWorld;
    private readonly Camera? _camera;

    private CanvasMapping(Matrix3x2 affine, Matrix4x4 toWorld, Camera? camera)
    {
        _affine = affine;
        _toWorld = toWorld;
        _camera = camera;
    }

    public static CanvasMapping Screen(Matrix3x2 affine) => new(affine, default, null);

    public static CanvasMapping World(Matrix4x4 toWorld, Camera camera) => new(default, toWorld, camera);

    public Vector2 Map(Vector2 local) => _camera is { } camera
        ? camera.WorldToTargetPixel(Vector3.Transform(new Vector3(local, 0f), _toWorld))
        : Vector2.Transform(local, _affine);

    /// <summary>The pixel bounding box of a canvas-local rectangle.</summary>
    public RectF Bounds(RectF local)
    {
        var a = Map(new Vector2(local.XMin, local.YMin));
        var b = Map(new Vector2(local.XMax, local.YMin));
        var c = Map(new Vector2(local.XMax, local.YMax));
        var d = Map(new Vector2(local.XMin, local.YMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
