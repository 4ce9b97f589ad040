using Orvane.Engine;

namespace Orlux;

/// <summary>Base of manager components kept on the shared scene object "__Manager__".</summary>
public abstract class BaseMgr<T> : Behaviour where T : BaseMgr<T>, new()
{
    /// <summary>The manager component on "__Manager__", creating the object (kept across scene loads) and the component when missing.</summary>
    public static T Create()
    {
        var host = SceneObject.Find("__Manager__");
        if (host == null)
        {
            host = new SceneObject("__Manager__");
            SceneObject.KeepAcrossSceneLoad(host);
        }
        return host.GetOrAddComponent<T>();
    }

    public virtual void Dispose()
    {
    }
}
