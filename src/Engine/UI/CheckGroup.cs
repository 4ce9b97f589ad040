namespace Orvane.Engine.UI;

/// <summary>
/// Keeps at most one of its <see cref="CheckBox"/> members on. Unless <see cref="AllowAllOff"/>,
/// the member that is on cannot be turned off except by turning another on.
/// </summary>
public sealed class CheckGroup : Behaviour
{
    [TemplateField] private bool _allowAllOff;
    private readonly List<CheckBox> _members = [];

    /// <summary>Raised with the member now on (null: none) after a member changed with notification.</summary>
    public event Action<CheckBox?>? Changed;

    /// <summary>True to let the member that is on be turned off, leaving none on.</summary>
    public bool AllowAllOff
    {
        get => _allowAllOff;
        set => _allowAllOff = value;
    }

    /// <summary>The enabled members, in the order they joined.</summary>
    public IReadOnlyList<CheckBox> Members => _members;

    /// <summary>The member that is on, or null.</summary>
    public CheckBox? Current
    {
        get
        {
            foreach (var member in _members)
            {
                if (member.IsOn)
                {
                    return member;
                }
            }
            return null;
        }
    }

    /// <summary>Turns every member off (only when <see cref="AllowAllOff"/>).</summary>
    public void TurnAllOff()
    {
        if (!_allowAllOff)
        {
            throw new InvalidOperationException($"{this}: turning all members off needs AllowAllOff.");
        }
        foreach (var member in _members)
        {
            member.SetFromGroup(false, notify: true);
        }
        RaiseChanged(notify: true);
    }

    internal void Join(CheckBox member)
    {
        if (_members.Contains(member))
        {
            return;
        }
        _members.Add(member);
        // A member joining on wins over the one that was on.
        if (member.IsOn)
        {
            TurnOthersOff(member, notify: true);
        }
    }

    internal void Leave(CheckBox member) => _members.Remove(member);

    internal bool Allows(CheckBox member, bool value)
    {
        if (value || _allowAllOff)
        {
            return true;
        }
        foreach (var other in _members)
        {
            if (!ReferenceEquals(other, member) && other.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    internal void TurnOthersOff(CheckBox member, bool notify)
    {
        foreach (var other in _members)
        {
            if (!ReferenceEquals(other, member))
            {
                other.SetFromGroup(false, notify);
            }
        }
    }

    internal void RaiseChanged(bool notify)
    {
        if (notify)
        {
            Changed?.Invoke(Current);
        }
    }
}
