using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// The stage as a whole: the screen the attached root fills, the pointer over it and the events
/// heard on the root (every bubbling event of the tree reaches it). Members other than
/// <see cref="IsReady"/> need an attached root.
/// </summary>
public static class GuiStage
{
    /// <summary>True while a root is attached.</summary>
    public static bool IsReady => GuiRoot.Instance is not null;

    /// <summary>The attached root.</summary>
    public static GuiRoot Root => GuiRoot.Instance ?? throw new InvalidOperationException("No Gui root is attached: the stage has no root.");

    /// <summary>Width of the stage in screen pixels.</summary>
    public static int Width => Screen.Width;

    /// <summary>Height of the stage in screen pixels.</summary>
    public static int Height => Screen.Height;

    /// <summary>Width of the design area the root lays out in.</summary>
    public static float DesignWidth => Root.Width;

    /// <summary>Height of the design area the root lays out in.</summary>
    public static float DesignHeight => Root.Height;

    /// <summary>The pointer in screen pixels.</summary>
    public static Vector2 PointerPosition => Input.PointerPosition;

    /// <summary>The pointer in the root's design space.</summary>
    public static Vector2 PointerPositionInDesign => Root.GlobalToLocal(Input.PointerPosition);

    /// <summary>True while the primary pointer is held.</summary>
    public static bool IsTouching => Root.IsTouching;

    /// <summary>Where the current (or last) touch began, in screen pixels.</summary>
    public static Vector2 TouchBeginPosition => Root.TouchBeginPosition;

    /// <summary>The object under the pointer, or null.</summary>
    public static GuiObject? HoverTarget => Root.HoverTarget;

    /// <summary>The text input the keyboard goes to, or null.</summary>
    public static GuiTextInput? FocusedInput => Root.FocusedInput;

    /// <summary>The camera that draws scene content shown inside graphs.</summary>
    public static Camera Camera => Root.StageCamera;

    /// <summary>The topmost touchable object at a point in screen pixels, or null.</summary>
    public static GuiObject? HitTest(float x, float y) => Root.HitTestAt(new Vector2(x, y));

    /// <summary>Listeners told when the screen changes size (after the root followed it).</summary>
    public static GuiEventListenerList OnResize => Root.GetListeners(GuiEvents.StageResized);

    /// <summary>Listeners of every click on the stage, whatever object was clicked.</summary>
    public static GuiEventListenerList OnClick => Root.OnClick;

    /// <summary>Listens on the root for <paramref name="type"/>: stage events and every event that bubbles.</summary>
    public static void AddEventListener(string type, GuiEventCallback callback) => Root.AddEventListener(type, callback);

    /// <summary>Stops a listener added with <see cref="AddEventListener"/>.</summary>
    public static void RemoveEventListener(string type, GuiEventCallback callback) => Root.RemoveEventListener(type, callback);
}
