using System.Numerics;
using Orvane.Engine;

namespace Orlux;

/// <summary>Named pools of scene objects made from templates, and pools of plain objects keyed by type name.</summary>
public class PoolMgr : BaseMgr<PoolMgr>
{
    private Transform? m_PoolRootObject;
    private readonly Dictionary<string, object> m_ObjectPools = new();
    private readonly Dictionary<string, SceneObjectPool> m_SceneObjectPools = new();

    private Transform PoolRootObject
    {
        get
        {
            if (m_PoolRootObject == null)
            {
                var root = new SceneObject("__PoolRoot__");
                root.Transform.SetParent(Transform);
                root.Transform.LocalScale = Vector3.One;
                root.Transform.LocalPosition = Vector3.Zero;
                m_PoolRootObject = root.Transform;
            }
            return m_PoolRootObject;
        }
    }

    /// <summary>Makes a pool of <paramref name="initSize"/> parked instances, replacing any pool of that name.</summary>
    public SceneObjectPool CreatePool(string poolName, int initSize, int maxSize, SceneObject template)
    {
        var pool = new SceneObjectPool(poolName, template, initSize, maxSize, PoolRootObject);
        m_SceneObjectPools[poolName] = pool;
        return pool;
    }

    public SceneObjectPool? GetPool(string poolName) => m_SceneObjectPools.GetValueOrDefault(poolName);

    /// <summary>An instance from the named pool; null (logged) for an unknown name or a pool that cannot hand one out.</summary>
    public SceneObject? Get(string poolName)
    {
        if (!m_SceneObjectPools.TryGetValue(poolName, out var pool))
        {
            EngineLog.Error("Invalid pool name specified: " + poolName);
            return null;
        }
        var go = pool.NextAvailableObject();
        if (go == null)
        {
            EngineLog.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        }
        return go;
    }

    /// <summary>Parks <paramref name="go"/> in the named pool; warns when there is no such pool.</summary>
    public void Release(string poolName, SceneObject go)
    {
        if (m_SceneObjectPools.TryGetValue(poolName, out var pool))
        {
            pool.ReturnObjectToPool(poolName, go);
        }
        else
        {
            EngineLog.Warning("No pool available with name: " + poolName);
        }
    }

    /// <summary>Makes a plain-object pool stored under the type's simple name, replacing any pool stored there.</summary>
    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease) where T : class
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        m_ObjectPools[typeof(T).Name] = pool;
        return pool;
    }

    /// <summary>The pool stored under the type's simple name when it is for <typeparamref name="T"/>.</summary>
    public ObjectPool<T>? GetPool<T>() where T : class
        => m_ObjectPools.TryGetValue(typeof(T).Name, out var pool) ? pool as ObjectPool<T> : null;

    public T? Get<T>() where T : class => GetPool<T>()?.Get();

    public void Release<T>(T obj) where T : class => GetPool<T>()?.Release(obj);
}
