using Orvane.Gui;
using Orvane.Gui.Events;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// A full screen or a dialog of the module. While on stage it listens for "LANGUAGE_CHANGED" on
/// its own dispatcher and receives the notifications named by <see cref="InterestedNotifications"/>.
/// Concrete views add a public static, argument-less <c>CreateInstance()</c> for the view manager.
/// </summary>
public class UIView : UIComponent
{
    public const string LANGUAGE_CHANGED = "LANGUAGE_CHANGED";
    public const string NullComponentMessage = "Argument viewComponent can not be null.";

    private static readonly IReadOnlyList<string> s_noNotices = Array.Empty<string>();

    /// <summary>Declared flag; nothing reads it.</summary>
    public bool isAlwaysFront;

    /// <summary>True makes the view manager show the view inside a <see cref="Dialog"/>; set it in <see cref="UIComponent.OnConstruct"/>.</summary>
    public bool isDialog;

    /// <summary>The notification names subscribed on the last enter.</summary>
    protected IReadOnlyList<string> _listenedNotices = s_noNotices;

    /// <summary>Logs the lifecycle steps at debug level when set.</summary>
    public bool isShowLog;

    /// <summary>Wraps <paramref name="viewComponent"/> and runs the initialisation.</summary>
    /// <exception cref="ArgumentNullException">"Argument viewComponent can not be null." for null.</exception>
    public override void InitWrapObject(GuiObject? viewComponent)
    {
        if (viewComponent is null)
        {
            throw new ArgumentNullException(null, NullComponentMessage);
        }
        base.InitWrapObject(viewComponent);
    }

    /// <summary>Destroys the view outside the view manager: <see cref="OnUnload"/>, then the runtime object.</summary>
    public override void Dispose()
    {
        OnUnload();
        base.Dispose();
    }

    protected override void OnEnter()
    {
        if (isShowLog)
        {
            Log.Debug("OnEnter:", this);
        }
        AddEventListener(LANGUAGE_CHANGED, OnLocalizationEvent);
        var names = InterestedNotifications;
        _listenedNotices = names.Count == 0 ? s_noNotices : names.ToArray();
        foreach (var name in _listenedNotices)
        {
            NotificationCenter.Instance.AddObserver(name, HandleNotification);
        }
    }

    protected override void OnExit()
    {
        if (isShowLog)
        {
            Log.Debug("OnExit:", this);
        }
        RemoveEventListener(LANGUAGE_CHANGED, OnLocalizationEvent);
        foreach (var name in _listenedNotices)
        {
            NotificationCenter.Instance.RemoveObserver(name, HandleNotification);
        }
    }

    /// <summary>The notification names wanted while on stage; read once per enter.</summary>
    public virtual IReadOnlyList<string> InterestedNotifications => s_noNotices;

    /// <summary>Called for each notification named by <see cref="InterestedNotifications"/> while on stage.</summary>
    public virtual void HandleNotification(Notice notice)
    {
    }

    /// <summary>Called by the view manager on every show, after <see cref="UIObject.data"/> is set.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>The close button of the view's dialog window was clicked; the base closes the view without destroying it.</summary>
    public virtual void OnDialogCloseButton() => Close(false);

    /// <summary>Runs first in <see cref="Dispose"/>.</summary>
    protected virtual void OnUnload()
    {
        if (isShowLog)
        {
            Log.Debug("Unload:", this);
        }
    }

    public void OnLocalizationEvent(GuiEventContext context) => Localization();

    /// <summary>Re-localises the view's texts; runs when "LANGUAGE_CHANGED" is dispatched on the view.</summary>
    public virtual void Localization()
    {
        if (isShowLog)
        {
            Log.Debug("Localization:", this);
        }
    }

    /// <summary>Closes the view through <see cref="ViewManager.Shared"/>; destroys it when <paramref name="destroy"/> is set.</summary>
    /// <exception cref="InvalidOperationException">No view manager is set.</exception>
    public void Close(bool destroy = false) =>
        (ViewManager.Shared ?? throw new InvalidOperationException($"{this}: cannot close, ViewManager.Shared is not set."))
            .CloseView(this, destroy);
}
