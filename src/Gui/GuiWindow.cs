namespace Orvane.Gui;

/// <summary>
/// A window shown on the root above the views. Its <see cref="ContentPane"/> is the component it
/// shows; a child named "closeButton" of the content pane (or of its "frame" child) is the close
/// button, which hides the window. A modal window keeps the pointer from reaching what lies below.
/// </summary>
public sealed class GuiWindow : GuiComponent
{
    public const string CloseButtonName = "closeButton";

    private GuiComponent? _contentPane;
    private bool _initialized;

    public GuiWindow()
    {
        Opaque = true;
    }

    /// <summary>True to block the pointer below the window and dim the stage behind it.</summary>
    public bool Modal { get; set; }

    /// <summary>Called once, on the first show, before <see cref="Shown"/>.</summary>
    public event Action? Initialized;

    /// <summary>Called whenever the window is shown.</summary>
    public event Action? Shown;

    /// <summary>Called whenever the window is hidden.</summary>
    public event Action? Hidden;

    /// <summary>The component shown; setting it makes it the window's only content and takes its size.</summary>
    public GuiComponent? ContentPane
    {
        get => _contentPane;
        set
        {
            if (ReferenceEquals(_contentPane, value))
            {
                return;
            }
            if (_contentPane is { } old && ReferenceEquals(old.Parent, this))
            {
                RemoveChild(old);
            }
            if (CloseButton is { } oldClose)
            {
                oldClose.OnClick.Remove(HideFromCloseButton);
            }
            _contentPane = value;
            CloseButton = null;
            if (value is null)
            {
                return;
            }
            value.SetXY(0f, 0f);
            AddChildAt(value, 0);
            SetSize(value.Width, value.Height);
            CloseButton = value.GetChild(CloseButtonName) ?? (value.GetChild("frame") as GuiComponent)?.GetChild(CloseButtonName);
            CloseButton?.OnClick.Add(HideFromCloseButton);
        }
    }

    /// <summary>The close button found in the content pane, or null.</summary>
    public GuiObject? CloseButton { get; private set; }

    public bool IsShowing => Parent is not null && ReferenceEquals(Parent, GuiRoot.Instance);

    /// <summary>Shows the window on top of the attached root.</summary>
    public void Show() => Show(GuiRoot.Instance ?? throw new InvalidOperationException($"{this}: no root is attached."));

    /// <summary>Shows the window on top of <paramref name="root"/>.</summary>
    public void Show(GuiRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.ShowWindow(this);
    }

    /// <summary>Hides the window; nothing when it is not shown.</summary>
    public void Hide()
    {
        if (Parent is GuiRoot root)
        {
            root.HideWindow(this);
        }
    }

    /// <summary>Hides the window at once (windows have no hide animation, so the same as <see cref="Hide"/>).</summary>
    public void HideImmediately() => Hide();

    /// <summary>Brings the window above the other windows.</summary>
    public void BringToFront() => (Parent as GuiRoot)?.BringToFront(this);

    /// <summary>Centres the window on its root; with <paramref name="restraint"/> it stays centred when the root is resized.</summary>
    public void CenterOn(GuiRoot root, bool restraint)
    {
        ArgumentNullException.ThrowIfNull(root);
        new GuiRelation(this, root, GuiRelationType.Center).Apply();
        if (restraint)
        {
            RemoveRelation(root, GuiRelationType.Center);
            AddRelation(root, GuiRelationType.Center);
        }
    }

    internal void RaiseShown()
    {
        if (!_initialized)
        {
            _initialized = true;
            Initialized?.Invoke();
        }
        Shown?.Invoke();
    }

    internal void RaiseHidden() => Hidden?.Invoke();

    private void HideFromCloseButton() => Hide();
}
