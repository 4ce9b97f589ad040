namespace Orvane.Engine;

/// <summary>A set of top-level scene objects loaded together.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>True while the scene is one of the loaded scenes.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<SceneObject> Roots { get; } = new();

    public int RootCount => Roots.Count;

    /// <summary>A copy of the top-level objects.</summary>
    public SceneObject[] GetRootObjects() => Roots.ToArray();

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!Roots.Contains(obj))
        {
            Roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => Roots.Remove(obj);
}
