using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>
/// A named object in a scene with a <see cref="Transform"/> and components. Destroying is deferred
/// to the end of the frame while the runtime runs (the object stops receiving calls at once);
/// without a running runtime it happens immediately.
/// </summary>
public sealed class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageTargets = new();

    private readonly List<Component> _components = new();
    private string _name;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    /// <summary>Creates an active object at the top level of the active scene.</summary>
    public SceneObject(string name)
        : this(name, SceneManager.ActiveScene)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        MainThreadCheck.Verify("SceneObject.SceneObject");
        _name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>The components in the order they were added, the transform first; for walks that must not allocate.</summary>
    internal List<Component> ComponentList => _components;

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active (and it is neither a template nor destroyed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (!o._activeSelf || o.IsDestroyed || o.IsTemplate || o.IsSuspended)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Transform Transform { get; }

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{_name}' must be 0..31.");
            }

            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once the object was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene the object belongs to (the template holder for templates).</summary>
    public Scene? Scene { get; internal set; }

    internal bool DestroyPending { get; private set; }

    internal bool IsTemplate { get; set; }

    /// <summary>Set while an object tree is being built, so the lifecycle starts only once it is complete.</summary>
    internal bool IsSuspended { get; set; }

    internal List<Component> Components => _components;

    /// <summary>Sets the active flag; behaviours below get their enabled/disabled (and first created) calls.</summary>
    public void SetActive(bool value)
    {
        MainThreadCheck.Verify("SceneObject.SetActive");
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        ChangeStamps.StructureChanged(Transform);
        OnHierarchyActivityChanged(wasActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Adds a component; on an active object its created and enabled calls run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a type that derives from <see cref="Component"/> and has a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"Cannot add {type.FullName} to '{_name}': it is not a concrete component type.", nameof(type));
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"Cannot add {type.FullName} to '{_name}': it has no public parameterless constructor.", nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component of that type (or implementing that interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeChildren: false, includeInactive: true);
        return list.ToArray();
    }

    /// <summary>The first component of that type on this object or its descendants (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeChildren: true, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of that type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The existing component of that type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Calls the instance method <paramref name="methodName"/> taking one string on every component that
    /// has one (public or not). Logs a warning when no component has it; an exception thrown by a
    /// receiver is logged and the other receivers still run.
    /// </summary>
    public void SendMessage(string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var delivered = false;
        var args = new object?[] { argument };
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            var method = MessageTargets.GetOrAdd((component.GetType(), methodName), static key => FindMessageTarget(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            delivered = true;
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineLog.Exception(e.InnerException);
            }
        }

        if (!delivered)
        {
            EngineLog.Warning($"SendMessage {methodName} has no receiver on '{_name}'.");
        }
    }

    public override string ToString() => _name;

    /// <summary>The first active object of that name in the loaded scenes; "a/b" looks up the child path below a top-level "a".</summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/');
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                SceneObject? found;
                if (slash >= 0)
                {
                    found = root.Name == name[..slash] ? root.Transform.Find(name[(slash + 1)..])?.SceneObject : null;
                }
                else
                {
                    found = FindIn(root, name);
                }

                if (found is not null && found.ActiveInHierarchy)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of that type on an active object of the loaded scenes.</summary>
    public static T? FindFirst<T>() where T : Component
    {
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Destroys an object and its children (see the class remarks for timing); null or destroyed objects are ignored.</summary>
    public static void Destroy(SceneObject? target)
    {
        MainThreadCheck.Verify("SceneObject.Destroy");
        if (target is null || target.IsDestroyed || target.DestroyPending)
        {
            return;
        }

        if (EngineRuntime.Current is { } runtime && !runtime.IsShuttingDown)
        {
            target.MarkDestroyPending();
            runtime.DeferDestroy(target);
        }
        else
        {
            target.DestroyNow();
        }
    }

    /// <summary>Destroys one component; destroying a <see cref="Transform"/> is refused (destroy the object instead).</summary>
    public static void Destroy(Component? component)
    {
        MainThreadCheck.Verify("SceneObject.Destroy");
        if (component is null || component.IsDestroyed || component.DestroyPending || !component.IsAttached)
        {
            return;
        }

        if (component is Transform)
        {
            throw new ArgumentException($"The transform of '{component.SceneObject.Name}' cannot be destroyed; destroy the object instead.", nameof(component));
        }

        if (EngineRuntime.Current is { } runtime && !runtime.IsShuttingDown)
        {
            component.DestroyPending = true;
            component.HandleDestroyRequested();
            runtime.DeferDestroy(component);
        }
        else
        {
            component.SceneObject.DestroyComponentNow(component);
        }
    }

    /// <summary>Moves the object's top-level ancestor out of its scene so it survives later scene loads.</summary>
    public static void KeepAcrossSceneLoad(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            throw new ArgumentException($"Cannot keep the destroyed object '{target.Name}'.", nameof(target));
        }

        var root = target.Transform.Root.SceneObject;
        if (root.IsTemplate)
        {
            throw new ArgumentException($"Cannot keep the template '{root.Name}'.", nameof(target));
        }

        var kept = SceneManager.KeptScene;
        if (root.Scene == kept)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        kept.AddRoot(root);
        root.Scene = kept;
        root.PropagateScene();
    }

    /// <summary>
    /// Copies an object with its children and components (public fields and fields marked
    /// <see cref="TemplateFieldAttribute"/>; references into the copied tree point at the copies).
    /// The copy keeps the original's active flag and local transform, and goes under
    /// <paramref name="parent"/> or to the top level of the active scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate the destroyed object '{original.Name}'.", nameof(original));
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        copy.Name = original.Name + "(Clone)";
        copy.IsSuspended = true;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPosition: false);
        }

        object? Remap(object? value) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
        foreach (var pair in map)
        {
            if (pair.Key is Component source and not Engine.Transform)
            {
                ((Component)pair.Value).CopyFrom(source, Remap);
            }
        }

        copy.Resume();
        return copy;
    }

    internal void Resume()
    {
        IsSuspended = false;
        if (ActiveInHierarchy)
        {
            ActivateTree(this);
        }
    }

    internal void PropagateScene()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            child.Scene = Scene;
            child.PropagateScene();
        }
    }

    internal void OnHierarchyActivityChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        if (isActive)
        {
            ActivateTree(this);
        }
        else
        {
            DeactivateTree(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyPending();
        DeactivateTree(this);
        DestroyTree(this);
        ChangeStamps.TreeChanged?.Invoke(Transform);
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        else
        {
            Transform.DetachFromParentForDestroy();
        }
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.DestroyPending = true;
        component.HandleDestroyRequested();
        component.HandleDestroyed();
        component.IsDestroyed = true;
        _components.Remove(component);
    }

    private Component Attach(Component component)
    {
        MainThreadCheck.Verify("SceneObject.AddComponent");
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{_name}'.");
        }

        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        if (component is RectTransform)
        {
            ChangeStamps.StructureChanged(Transform);
        }

        if (ActiveInHierarchy)
        {
            component.HandleActivated();
        }

        return component;
    }

    private void MarkDestroyPending()
    {
        DestroyPending = true;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].DestroyPending = true;
            _components[i].HandleDestroyRequested();
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.MarkDestroyPending();
        }
    }

    private void CollectComponents<T>(List<T> list, bool includeChildren, bool includeInactive) where T : class
    {
        if (includeChildren && !includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                list.Add(match);
            }
        }

        if (!includeChildren)
        {
            return;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectComponents(list, includeChildren, includeInactive);
        }
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy)
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void ActivateTree(SceneObject obj)
    {
        // Callbacks may change the hierarchy; every step re-checks the state it relies on.
        for (var i = 0; i < obj._components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            obj._components[i].HandleActivated();
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy)
            {
                ActivateTree(child);
            }
        }
    }

    private static void DeactivateTree(SceneObject obj)
    {
        for (var i = 0; i < obj._components.Count; i++)
        {
            obj._components[i].HandleDeactivated();
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DeactivateTree(children[i].SceneObject);
        }
    }

    private static void DestroyTree(SceneObject obj)
    {
        for (var i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            if (!c.IsDestroyed)
            {
                c.HandleDestroyed();
                c.IsDestroyed = true;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }

        obj.IsDestroyed = true;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, scene: null)
        {
            _activeSelf = source._activeSelf,
            _layer = source._layer,
            _tag = source._tag,
            IsSuspended = true,
        };
        copy.Scene = SceneManager.ActiveScene;
        copy.Scene.AddRoot(copy);
        copy.Transform.CopyLocal(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        for (var i = 0; i < source._components.Count; i++)
        {
            var c = source._components[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Attach(copy);
            copy._components.Add(clone);
            map[c] = clone;
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var childCopy = CloneTree(children[i].SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPosition: false);
            childCopy.IsSuspended = false;
        }

        return copy;
    }

    private static MethodInfo? FindMessageTarget(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, new[] { typeof(string) }, modifiers: null);
            if (method is not null)
            {
                return method;
            }
        }

        return null;
    }
}
