using Orvane.Gui;
using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// Creates, shows, finds and closes views, one live instance per view class. Full-screen views
/// go on <see cref="viewRoot"/>; views with <see cref="UIView.isDialog"/> go into a <see cref="Dialog"/>.
/// </summary>
public class ViewManager
{
    private readonly Dictionary<Type, UIView> _uiViews = new();
    private readonly Dictionary<UIView, Dialog> _uiDialogs = new(ReferenceEqualityComparer.Instance);

    /// <summary>The manager <see cref="UIView.Close"/> goes through; the module's start sets it to its registered manager.</summary>
    public static ViewManager? Shared { get; set; }

    /// <summary>The stage root of the UI runtime.</summary>
    /// <exception cref="InvalidOperationException">No root is attached.</exception>
    public static GuiRoot viewRoot => GuiRoot.Instance ?? throw new InvalidOperationException("No UI root is attached.");

    /// <summary>
    /// Shows the view of class <typeparamref name="T"/>, building it through its static
    /// <c>CreateInstance()</c> on the first show: sets its data, runs <see cref="UIView.Refresh"/>,
    /// then puts it into its dialog or on top of the root.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Can not found CreateInstance from type: " and the class name when it has no such method; nothing is registered.</exception>
    public T ShowView<T>(object? data = null) where T : UIView => (T)ShowViewOf(typeof(T), data);

    /// <inheritdoc cref="ShowView{T}"/>
    public UIView ShowViewOf(Type type, object? data = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        UIView view;
        if (_uiViews.TryGetValue(type, out var registered))
        {
            view = registered;
        }
        else
        {
            view = (UIView)ViewFactory.CreateInstance(type);
            _uiViews[type] = view;
        }
        view.data = data;
        view.Refresh();
        if (view.isDialog)
        {
            if (!_uiDialogs.TryGetValue(view, out var dialog))
            {
                dialog = new Dialog(view);
                _uiDialogs[view] = dialog;
            }
            dialog.Show();
            dialog.Center(true);
        }
        else
        {
            view.MakeFullScreen();
            viewRoot.AddChild(view.displayObject);
        }
        UpdateAlwaysFrontView();
        return view;
    }

    /// <summary>The registered instance of <typeparamref name="T"/>, or null.</summary>
    public T? GetView<T>() where T : UIView => _uiViews.TryGetValue(typeof(T), out var view) ? (T)view : null;

    /// <summary>The dialog built for <paramref name="view"/>, or null.</summary>
    public Dialog? GetDialog(UIView? view) => view is not null && _uiDialogs.TryGetValue(view, out var dialog) ? dialog : null;

    /// <summary>Closes the registered instance of <typeparamref name="T"/>; nothing when there is none.</summary>
    public void CloseView<T>(bool destroy = false) where T : UIView
    {
        if (_uiViews.TryGetValue(typeof(T), out var view))
        {
            CloseView(view, destroy);
        }
    }

    /// <summary>
    /// Hides <paramref name="view"/> (its dialog window, or its place on its parent); with
    /// <paramref name="destroy"/> also destroys it and forgets it, so the next show builds a new one.
    /// Null does nothing.
    /// </summary>
    public void CloseView(UIView? view, bool destroy = false)
    {
        if (view is null)
        {
            return;
        }
        if (view.isDialog && _uiDialogs.TryGetValue(view, out var dialog))
        {
            var window = dialog.window;
            (window.Parent as GuiRoot)?.HideWindow(window);
            if (destroy)
            {
                window.Dispose();
            }
        }
        else if (view.isInitialized && view.parent is not null)
        {
            // Also a dialog view without a dialog record: it is treated like a full-screen one.
            view.RemoveFromParent(destroy);
        }
        if (destroy)
        {
            Log.Debug("destroy view:", view);
            if (_uiViews.TryGetValue(view.GetType(), out var registered) && ReferenceEquals(registered, view))
            {
                _uiViews.Remove(view.GetType());
            }
            _uiDialogs.Remove(view);
        }
    }

    /// <summary>
    /// Rebuilds the registered views that hold anything built from <paramref name="package"/>
    /// (after a live reload replaced it): each is destroyed, and one that was shown is shown
    /// again with its data, built from the new package.
    /// </summary>
    public void RebuildViews(GuiPackage package)
    {
        foreach (var (type, view) in _uiViews.ToArray())
        {
            if (!view.isInitialized || !UsesPackage(view.displayObject, package))
            {
                continue;
            }
            var shown = view.displayObject.OnStage || (GetDialog(view) is { } dialog && dialog.window.Parent is not null);
            var data = view.data;
            CloseView(view, true);
            Log.Debug("rebuild view:", type.Name);
            if (shown)
            {
                ShowViewOf(type, data);
            }
        }
    }

    private static bool UsesPackage(GuiObject obj, GuiPackage package)
    {
        if (ReferenceEquals(obj.PackageItem?.Package, package))
        {
            return true;
        }
        if (obj is GuiComponent component)
        {
            foreach (var child in component.Children)
            {
                if (UsesPackage(child, package))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Runs at the end of every show; keeps no views in front.</summary>
    public void UpdateAlwaysFrontView()
    {
    }
}
