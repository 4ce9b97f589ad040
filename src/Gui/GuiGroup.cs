namespace Orvane.Gui;

/// <summary>
/// A named set of siblings (members set their <see cref="GuiObject.Group"/> to it): hiding the group
/// hides its members. It draws nothing and is never hit.
/// </summary>
public sealed class GuiGroup : GuiObject
{
    /// <summary>The siblings that belong to this group.</summary>
    public IReadOnlyList<GuiObject> Members =>
        Parent is null ? [] : Parent.Children.Where(c => ReferenceEquals(c.Group, this)).ToArray();

    protected internal override GuiObject? HitTest(System.Numerics.Vector2 local) => null;
}
