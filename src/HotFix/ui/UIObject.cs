using System.Numerics;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Events;

namespace HotFix_Orvane;

/// <summary>
/// Wraps one runtime object of the UI package runtime. Every member goes through
/// <see cref="displayObject"/> and so fails the same way until <see cref="InitWrapObject"/> ran.
/// </summary>
public class UIObject : EventDispatcher
{
    public const string NotInitializedMessage = "Please call InitWrapObject to init displayObject.";

    private GuiObject? _displayObject;

    /// <summary>The wrapped runtime object.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="InitWrapObject"/>.</exception>
    public GuiObject displayObject
    {
        get => _displayObject ?? throw new InvalidOperationException(NotInitializedMessage);
        private set => _displayObject = value;
    }

    /// <summary>True once <see cref="InitWrapObject"/> set the runtime object.</summary>
    public bool isInitialized => _displayObject is not null;

    public string id => displayObject.Id;

    /// <summary>The runtime object's name; setting it also renames a scene object the runtime object draws.</summary>
    public string name
    {
        get => displayObject.Name;
        set
        {
            var target = displayObject;
            target.Name = value;
            if (target is GuiGraph { NativeObject: { IsDestroyed: false } native })
            {
                native.Name = value;
            }
            else if (target is AnimationLoader { Animation: { IsDestroyed: false } figure })
            {
                figure.SceneObject.Name = value;
            }
        }
    }

    /// <summary>The runtime object's user-data slot.</summary>
    public object? data
    {
        get => displayObject.Data;
        set => displayObject.Data = value;
    }

    public float x
    {
        get => displayObject.X;
        set => displayObject.X = value;
    }

    public float y
    {
        get => displayObject.Y;
        set => displayObject.Y = value;
    }

    public Vector2 xy
    {
        get => displayObject.XY;
        set => displayObject.XY = value;
    }

    public float width
    {
        get => displayObject.Width;
        set => displayObject.Width = value;
    }

    public float height
    {
        get => displayObject.Height;
        set => displayObject.Height = value;
    }

    public Vector2 size
    {
        get => displayObject.Size;
        set => displayObject.Size = value;
    }

    public bool visible
    {
        get => displayObject.Visible;
        set => displayObject.Visible = value;
    }

    /// <summary>The runtime parent component, or null.</summary>
    public GuiComponent? parent => displayObject.Parent;

    public float scaleX => displayObject.ScaleX;

    public float scaleY => displayObject.ScaleY;

    public Vector2 scale => displayObject.Scale;

    /// <summary>The runtime object's click listeners.</summary>
    public GuiEventListenerList onClick => displayObject.OnClick;

    /// <summary>Sets the wrapped runtime object; null wraps a new plain one.</summary>
    public virtual void InitWrapObject(GuiObject? obj = null)
    {
        displayObject = obj ?? new GuiObject();
    }

    public void SetXY(float x, float y) => displayObject.SetXY(x, y);

    public void SetScale(float x, float y) => displayObject.SetScale(x, y);

    public void SetSize(float w, float h) => displayObject.SetSize(w, h);

    public void SetSize(float w, float h, bool ignorePivot) => displayObject.SetSize(w, h, ignorePivot);

    /// <summary>Removes the object from its parent; it stays usable.</summary>
    public void RemoveFromParent() => displayObject.RemoveFromParent();

    /// <summary>Removes the object from its parent, destroying it when <paramref name="dispose"/> is set; without a parent nothing happens.</summary>
    public void RemoveFromParent(bool dispose)
    {
        var target = displayObject;
        if (target.Parent is { } owner)
        {
            owner.RemoveChild(target, dispose);
        }
    }

    /// <summary>A point of the object's space in stage space.</summary>
    public Vector2 LocalToGlobal(Vector2 pt) => displayObject.LocalToGlobal(pt);

    /// <summary>A point of stage space in the object's space.</summary>
    public Vector2 GlobalToLocal(Vector2 pt) => displayObject.GlobalToLocal(pt);

    public RectF LocalToGlobal(RectF rect) => displayObject.LocalToGlobal(rect);

    public RectF GlobalToLocal(RectF rect) => displayObject.GlobalToLocal(rect);

    /// <summary>Destroys the runtime object.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="InitWrapObject"/>.</exception>
    public virtual void Dispose() => displayObject.Dispose();

    public override string ToString() => _displayObject is null ? $"{GetType().Name} (not initialised)" : $"{GetType().Name} over {_displayObject}";
}
