using Orvane.Engine;

namespace Orlux;

/// <summary>Description of a scene-object pool.</summary>
[Serializable]
public class PoolInfo
{
    public string poolName = string.Empty;
    public SceneObject? template;
    public int poolSize;
    public bool fixedSize;
}
