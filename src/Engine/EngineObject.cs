namespace Orvane.Engine;

/// <summary>
/// Operations every engine object shares, whatever its kind: scene objects, components and
/// loaded resources (textures, clips, materials, text assets...).
/// </summary>
public static class EngineObject
{
    /// <summary>The object's name: a scene object's, a component's object's, or a resource's <c>Name</c>.</summary>
    public static string GetName(object? target) => target switch
    {
        null => string.Empty,
        SceneObject sceneObject => sceneObject.Name,
        Component component => component.Name,
        _ => target.GetType().GetProperty("Name")?.GetValue(target) as string ?? target.ToString() ?? string.Empty,
    };

    /// <summary>False for null and for destroyed scene objects and components.</summary>
    public static bool IsAlive(object? target) => target switch
    {
        null => false,
        SceneObject sceneObject => !sceneObject.IsDestroyed,
        Component component => !component.IsDestroyed,
        _ => true,
    };

    /// <summary>Destroys a scene object (with its children) or removes a component; other objects are ignored.</summary>
    public static void Destroy(object? target)
    {
        switch (target)
        {
            case SceneObject sceneObject:
                SceneObject.Destroy(sceneObject);
                break;
            case Component component:
                SceneObject.Destroy(component);
                break;
        }
    }

    /// <summary>A copy of a scene object, or of the scene object a component is on, under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(object original, Transform? parent = null) => original switch
    {
        SceneObject sceneObject => SceneObject.Instantiate(sceneObject, parent),
        Component component => SceneObject.Instantiate(component.SceneObject, parent),
        _ => throw new ArgumentException($"{original?.GetType().FullName ?? "null"} cannot be copied: only scene objects and components can", nameof(original)),
    };

    /// <summary>Keeps a scene object (or a component's object) alive across scene loads.</summary>
    public static void KeepAcrossSceneLoad(object target)
    {
        switch (target)
        {
            case SceneObject sceneObject:
                SceneObject.KeepAcrossSceneLoad(sceneObject);
                break;
            case Component component:
                SceneObject.KeepAcrossSceneLoad(component.SceneObject);
                break;
            default:
                throw new ArgumentException($"{target?.GetType().FullName ?? "null"} is not a scene object or component", nameof(target));
        }
    }
}
