using System.Numerics;
using Orvane.Engine;

/// <summary>Transform and visibility helpers for scene objects; visibility is expressed by scale.</summary>
public static class ExtensionMethods
{
    private const float ZeroScaleSquared = 1e-10f;

    /// <summary>World position (0, 0, 0), local rotation identity, local scale (1, 1, 1).</summary>
    public static void ResetTransformation(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Position = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Activates <paramref name="obj"/> when it is inactive and shows it at scale 1 or hides it at scale 0.</summary>
    public static void SetVisible(this SceneObject obj, bool isVisible)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }
        obj.Transform.LocalScale = isVisible ? Vector3.One : Vector3.Zero;
    }

    /// <summary>True unless the object's local scale is (nearly) the zero vector.</summary>
    public static bool IsVisible(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform.LocalScale.LengthSquared() >= ZeroScaleSquared;
    }
}
