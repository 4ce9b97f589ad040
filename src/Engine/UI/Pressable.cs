namespace Orvane.Engine.UI;

/// <summary>
/// Base of the canvas widgets the pointer works: it follows hover and press, and tints a target
/// widget (by default the widget on its own object) with the colour of its <see cref="Look"/>.
/// While not <see cref="Interactable"/> it shows <see cref="DisabledColor"/> and takes no presses.
/// </summary>
public abstract class Pressable : Behaviour, IPointerReceiver
{
    [TemplateField] private bool _interactable = true;
    [TemplateField] private Widget? _target;
    [TemplateField] private Color _normalColor = Color.White;
    [TemplateField] private Color _highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    [TemplateField] private Color _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [TemplateField] private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool _hovered;
    private bool _held;

    /// <summary>False to show the disabled colour and ignore the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                _held = false;
                ShowLook();
            }
        }
    }

    /// <summary>The widget tinted by the state colours; null: the widget on this object.</summary>
    public Widget? Target
    {
        get => _target ?? SceneObject.GetComponent<Widget>();
        set
        {
            _target = value;
            ShowLook();
        }
    }

    public Color NormalColor
    {
        get => _normalColor;
        set => SetColor(ref _normalColor, value);
    }

    public Color HighlightedColor
    {
        get => _highlightedColor;
        set => SetColor(ref _highlightedColor, value);
    }

    public Color PressedColor
    {
        get => _pressedColor;
        set => SetColor(ref _pressedColor, value);
    }

    public Color DisabledColor
    {
        get => _disabledColor;
        set => SetColor(ref _disabledColor, value);
    }

    /// <summary>The state shown now.</summary>
    public PressLook Look =>
        !_interactable ? PressLook.Disabled
        : _held && _hovered ? PressLook.Pressed
        : _hovered ? PressLook.Highlighted
        : PressLook.Normal;

    /// <summary>Follows hover and press, then offers the notice to <see cref="OnNotice"/>.</summary>
    public bool Receive(PointerNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        switch (notice.Kind)
        {
            case PointerNoticeKind.Enter:
                _hovered = true;
                ShowLook();
                break;
            case PointerNoticeKind.Exit:
                _hovered = false;
                ShowLook();
                break;
            case PointerNoticeKind.Down when _interactable:
                _held = true;
                ShowLook();
                break;
            case PointerNoticeKind.Up:
                _held = false;
                ShowLook();
                break;
        }
        return OnNotice(notice);
    }

    /// <summary>A pointer notice for this widget; true when it handled it. Down, up and click count as handled while interactable.</summary>
    protected virtual bool OnNotice(PointerNotice notice) => HandlesPress(notice);

    /// <summary>
    /// For controls that follow a held pointer (a slider's handle, a text selection): gives the
    /// press and every drag step to <see cref="Follow"/> and takes the drag; other notices go the
    /// usual way. Nothing is handled while not interactable.
    /// </summary>
    private protected bool FollowPointer(PointerNotice notice)
    {
        if (!_interactable)
        {
            return false;
        }
        switch (notice.Kind)
        {
            case PointerNoticeKind.Down:
                Follow(notice, press: true);
                return true;
            case PointerNoticeKind.DragStart:
            case PointerNoticeKind.Drag:
                Follow(notice, press: false);
                return true;
            case PointerNoticeKind.DragEnd:
                return true;
            default:
                return HandlesPress(notice);
        }
    }

    /// <summary>A step of <see cref="FollowPointer"/>: the press (<paramref name="press"/> true) or a drag step.</summary>
    private protected virtual void Follow(PointerNotice notice, bool press)
    {
    }

    private bool HandlesPress(PointerNotice notice) =>
        _interactable && notice.Kind is PointerNoticeKind.Down or PointerNoticeKind.Up or PointerNoticeKind.Click;

    protected override void OnEnabled() => ShowLook();

    protected override void OnDisabled()
    {
        _hovered = false;
        _held = false;
    }

    /// <summary>Tints the target with the colour of <see cref="Look"/>.</summary>
    protected void ShowLook()
    {
        // While a description is being built the target may not be set yet; enabling shows the look.
        if (!IsAttached || !IsActiveAndEnabled || Target is not { } target)
        {
            return;
        }
        target.Color = Look switch
        {
            PressLook.Disabled => _disabledColor,
            PressLook.Pressed => _pressedColor,
            PressLook.Highlighted => _highlightedColor,
            _ => _normalColor,
        };
    }

    private void SetColor(ref Color field, Color value)
    {
        field = value;
        ShowLook();
    }
}
