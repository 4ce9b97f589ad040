using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Tweening;

/// <summary>
/// Creates tweens and starts them on <see cref="TweenRunner.Default"/> (they advance from the
/// next tween step). Tweens of a transform or a material take it as their <see cref="Tween.Target"/>;
/// a transform's tweens die with its scene object and are found by it as well.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens a float from the getter's value to <paramref name="to"/>.</summary>
    public static FloatTween FloatTo(Func<float> getter, Action<float> setter, float to, float duration) =>
        Started(new FloatTween(getter, setter, to, duration));

    /// <summary>Tweens a 2D vector from the getter's value to <paramref name="to"/>.</summary>
    public static Vector2Tween Vector2To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Started(new Vector2Tween(getter, setter, to, duration));

    /// <summary>Tweens a 3D vector from the getter's value to <paramref name="to"/>.</summary>
    public static Vector3Tween Vector3To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Started(new Vector3Tween(getter, setter, to, duration));

    /// <summary>Tweens a colour from the getter's value to <paramref name="to"/>.</summary>
    public static ColorTween ColorTo(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Started(new ColorTween(getter, setter, to, duration));

    /// <summary>Tweens a rotation from the getter's value to <paramref name="to"/>.</summary>
    public static RotationTween RotationTo(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Started(new RotationTween(getter, setter, to, duration));

    /// <summary>Tweens a transform's local position; refuses a missing transform.</summary>
    public static Vector3Tween LocalPositionTo(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Started(new Vector3Tween(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration) { Target = transform });
    }

    /// <summary>Tweens a transform's local scale; refuses a missing transform.</summary>
    public static Vector3Tween LocalScaleTo(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Started(new Vector3Tween(() => transform.LocalScale, v => transform.LocalScale = v, to, duration) { Target = transform });
    }

    /// <summary>Tweens a transform's local rotation along the shortest arc; refuses a missing transform.</summary>
    public static RotationTween LocalRotationTo(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Started(new RotationTween(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration) { Target = transform });
    }

    /// <summary>Tweens a transform's local Euler angles in degrees (turns of more than 180 degrees included); refuses a missing transform.</summary>
    public static Vector3Tween LocalEulerAnglesTo(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Started(new Vector3Tween(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, to, duration) { Target = transform });
    }

    /// <summary>Tweens a float property of a material (see <see cref="Material.SetFloat"/>); refuses a missing material or property name.</summary>
    public static FloatTween MaterialFloatTo(Material material, string property, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Started(new FloatTween(() => material.GetFloat(property), v => material.SetFloat(property, v), to, duration) { Target = material });
    }

    /// <summary>Moves a position through way-points (see <see cref="PathTween"/>).</summary>
    public static PathTween PathThrough(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathShape shape = PathShape.Linear) =>
        Started(new PathTween(getter, setter, waypoints, duration, shape));

    /// <summary>
    /// Moves a transform's local position through way-points given in its parent's space; its local
    /// rotation is the <see cref="PathTween.RotationSetter"/> for <see cref="PathTween.LookAlongPath"/>.
    /// Refuses a missing transform.
    /// </summary>
    public static PathTween LocalPositionPath(Transform transform, Vector3[] waypoints, float duration, PathShape shape = PathShape.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new PathTween(() => transform.LocalPosition, v => transform.LocalPosition = v, waypoints, duration, shape)
        {
            Target = transform,
            RotationSetter = q => transform.LocalRotation = q,
        };
        return Started(tween);
    }

    /// <summary>An empty sequence on the default runner; add its entries before the next tween step.</summary>
    public static TweenSequence Sequence() => Started(new TweenSequence());

    /// <summary>Kills the default runner's tweens of <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => TweenRunner.Default.KillTarget(target, complete);

    /// <summary>Pauses the default runner's tweens of <paramref name="target"/>; returns how many.</summary>
    public static int PauseTarget(object target) => TweenRunner.Default.PauseTarget(target);

    /// <summary>Resumes the default runner's tweens of <paramref name="target"/>; returns how many.</summary>
    public static int PlayTarget(object target) => TweenRunner.Default.PlayTarget(target);

    /// <summary>Kills every tween of the default runner.</summary>
    public static void KillAll(bool complete = false) => TweenRunner.Default.KillAll(complete);

    private static T Started<T>(T tween) where T : Tween
    {
        TweenRunner.Default.Add(tween);
        return tween;
    }
}
