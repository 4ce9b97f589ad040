namespace Orvane.Engine.UI;

/// <summary>
/// A canvas switch that a click turns on and off, showing <see cref="Mark"/> while on. In a
/// <see cref="CheckGroup"/> at most one member is on; unless the group allows all off, a click on
/// the member that is on leaves it on.
/// </summary>
public sealed class CheckBox : Pressable
{
    [TemplateField] private bool _isOn;
    [TemplateField] private Widget? _mark;
    [TemplateField] private CheckGroup? _group;
    private CheckGroup? _joined;

    /// <summary>Raised with the new value when it changed.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>On or off; turning on turns the group's other members off; the group may refuse turning the last one off.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The widget shown while on (enabled) and hidden while off.</summary>
    public Widget? Mark
    {
        get => _mark;
        set
        {
            _mark = value;
            ShowMark();
        }
    }

    /// <summary>The group it belongs to, or null.</summary>
    public CheckGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            if (IsActiveAndEnabled)
            {
                Join();
            }
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (the group's rules still hold).</summary>
    public void SetIsOnSilently(bool value) => Set(value, notify: false);

    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        ShowMark();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    protected override bool OnNotice(PointerNotice notice)
    {
        if (notice.Kind == PointerNoticeKind.Click && Interactable)
        {
            IsOn = !_isOn;
        }
        return base.OnNotice(notice);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ShowMark();
        Join();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _joined?.Leave(this);
        _joined = null;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (_joined is { } group && !group.Allows(this, value))
        {
            return;
        }
        // The one that was on goes off before this one comes on.
        if (value)
        {
            _joined?.TurnOthersOff(this, notify);
        }
        SetFromGroup(value, notify);
        _joined?.RaiseChanged(notify);
    }

    private void Join()
    {
        if (ReferenceEquals(_joined, _group))
        {
            return;
        }
        _joined?.Leave(this);
        _joined = _group;
        _joined?.Join(this);
    }

    private void ShowMark()
    {
        if (_mark is { } mark && mark.Enabled != _isOn)
        {
            mark.Enabled = _isOn;
        }
    }
}
