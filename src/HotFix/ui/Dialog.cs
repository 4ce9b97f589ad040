using Orvane.Gui;
using Orvane.Gui.Events;

namespace HotFix_Orvane;

/// <summary>
/// Shows a view in a modal window. The window takes the view's component as its content on its
/// first show; its close button then only closes the view (hidden, kept for the next show).
/// </summary>
public class Dialog
{
    protected readonly UIView _view;
    protected readonly GuiWindow _window;

    /// <summary>Creates the modal window for <paramref name="view"/> and binds its init, shown and hide callbacks.</summary>
    /// <exception cref="ArgumentException">The view does not wrap a component.</exception>
    public Dialog(UIView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.component is null)
        {
            throw new ArgumentException($"{view}: a dialog needs a view over a component.", nameof(view));
        }
        _view = view;
        _window = new GuiWindow { Modal = true, Name = $"Dialog {view.GetType().Name}" };
        _window.Initialized += OnWindowInit;
        _window.Shown += OnWindowShown;
        _window.Hidden += OnWindowHide;
    }

    /// <summary>The stage root the window is shown on, else the attached root.</summary>
    public GuiRoot? root => _window.Parent as GuiRoot ?? GuiRoot.Instance;

    public GuiWindow window => _window;

    public UIView view => _view;

    /// <summary>Makes the view's component the window's content and the close button's only click listener <see cref="closeEventHandler"/>.</summary>
    protected virtual void OnWindowInit()
    {
        _window.ContentPane = _view.component;
        if (_window.CloseButton is { } closeButton)
        {
            closeButton.OnClick.Clear();
            closeButton.OnClick.Add(closeEventHandler);
        }
    }

    protected virtual void OnWindowShown()
    {
    }

    protected virtual void OnWindowHide()
    {
    }

    /// <summary>Shows the window on top of the attached root.</summary>
    public void Show() => _window.Show();

    public void Center() => Center(false);

    /// <summary>Centres the window on its root; with <paramref name="restraint"/> it stays centred when the root is resized.</summary>
    /// <exception cref="InvalidOperationException">No root is attached.</exception>
    public void Center(bool restraint) =>
        CenterOn(root ?? throw new InvalidOperationException($"{_window}: no root to centre on."), restraint);

    public void CenterOn(GuiRoot r, bool restraint) => _window.CenterOn(r, restraint);

    /// <summary>The close button's action: the view's <see cref="UIView.OnDialogCloseButton"/>, which closes it without destroying it.</summary>
    protected virtual void closeEventHandler(GuiEventContext context) => _view.OnDialogCloseButton();
}
