using Orvane.Engine;

namespace Orlux;

/// <summary>
/// Instances of a scene-object template, parked deactivated under a root while pooled. The pool
/// grows on demand up to <c>maxSize</c> instances; past that it hands out nothing and warns.
/// </summary>
public class SceneObjectPool
{
    private readonly int maxSize;
    private int poolSize;
    private readonly string poolName;
    private readonly Transform poolRoot;
    private readonly SceneObject poolObjectTemplate;
    private readonly Stack<SceneObject> availableObjStack;

    public SceneObjectPool(string poolName, SceneObject poolObjectTemplate, int initCount, int maxSize, Transform pool)
    {
        ArgumentNullException.ThrowIfNull(poolObjectTemplate);
        ArgumentNullException.ThrowIfNull(pool);
        this.poolName = poolName;
        this.poolObjectTemplate = poolObjectTemplate;
        this.maxSize = maxSize;
        poolSize = initCount;
        poolRoot = pool;
        availableObjStack = new Stack<SceneObject>();
        for (var i = 0; i < initCount; i++)
        {
            AddObjectToPool(NewObjectInstance());
        }
    }

    public string PoolName => poolName;

    public int MaxSize => maxSize;

    /// <summary>Instances made so far.</summary>
    public int PoolSize => poolSize;

    /// <summary>Parked instances.</summary>
    public int AvailableCount => availableObjStack.Count;

    private SceneObject NewObjectInstance() => SceneObject.Instantiate(poolObjectTemplate);

    private void AddObjectToPool(SceneObject go)
    {
        go.SetActive(false);
        availableObjStack.Push(go);
        go.Transform.SetParent(poolRoot, false);
    }

    /// <summary>
    /// Activates and returns a parked instance, making one more when none is parked; null (with a
    /// warning) when none is parked and <c>maxSize</c> instances exist.
    /// </summary>
    public SceneObject? NextAvailableObject()
    {
        if (availableObjStack.Count == 0)
        {
            if (poolSize >= maxSize)
            {
                EngineLog.Warning("No object available & cannot grow pool: " + poolName);
                return null;
            }
            AddObjectToPool(NewObjectInstance());
            poolSize++;
        }
        var go = availableObjStack.Pop();
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks <paramref name="po"/> when <paramref name="pool"/> names this pool; otherwise logs an error and leaves it.</summary>
    public void ReturnObjectToPool(string pool, SceneObject po)
    {
        if (poolName.Equals(pool))
        {
            AddObjectToPool(po);
        }
        else
        {
            EngineLog.Error(string.Format("Trying to add object to incorrect pool {0} ", poolName));
        }
    }
}
