using Orvane.Engine;

namespace Pellam;

/// <summary>Scene object operations for the host and the scripts.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// The first live component of <paramref name="componentType"/> on <paramref name="self"/>; when it has
    /// none, a new one added to it. Refuses a type that is not a concrete component with a public
    /// parameterless constructor.
    /// </summary>
    public static Component AddComponentIfNotExists(this SceneObject self, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(componentType);
        return self.GetComponent(componentType) ?? self.AddComponent(componentType);
    }

    /// <summary>The first live <typeparamref name="T"/> on <paramref name="self"/>, or a new one added to it.</summary>
    public static T AddComponentIfNotExists<T>(this SceneObject self)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetOrAddComponent<T>();
    }
}
