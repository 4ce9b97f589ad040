namespace Orvane.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Create components with
/// <see cref="SceneObject.AddComponent{T}"/>; a component created with <c>new</c> and never added
/// refuses every member that needs its object.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True once the component was destroyed (or its object was).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => _sceneObject is not null;

    internal bool DestroyPending { get; set; }

    /// <summary>Gets a component of the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Sends a message to the components of the same object (see <see cref="SceneObject.SendMessage"/>).</summary>
    public void SendMessage(string methodName, string argument) => SceneObject.SendMessage(methodName, argument);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void HandleActivated()
    {
    }

    /// <summary>The object stopped being active in the hierarchy.</summary>
    internal virtual void HandleDeactivated()
    {
    }

    /// <summary>A destroy was requested: stop taking part in the frame now; the callbacks follow at the end of the frame.</summary>
    internal virtual void HandleDestroyRequested()
    {
    }

    /// <summary>Final destruction; called once.</summary>
    internal virtual void HandleDestroyed()
    {
    }

    /// <summary>Copies settings from a component of the same type while a template or object is instantiated.</summary>
    internal virtual void CopyFrom(Component source, Func<object?, object?> remap)
    {
        ComponentFields.Copy(source, this, remap);
    }

    private InvalidOperationException NotAttached() =>
        new($"The component {GetType().FullName} is not attached to a scene object; add it with SceneObject.AddComponent.");
}
