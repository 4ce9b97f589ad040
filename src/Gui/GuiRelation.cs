using System.Numerics;

namespace Orvane.Gui;

/// <summary>One rule placing an owner relative to a target (its parent or a sibling).</summary>
internal sealed class GuiRelation(GuiObject owner, GuiObject target, GuiRelationType type)
{
    public GuiObject Owner { get; } = owner;

    public GuiObject Target { get; } = target;

    public GuiRelationType Type { get; } = type;

    public void Apply()
    {
        if (Type == GuiRelationType.Size)
        {
            Owner.SetSize(Target.Width, Target.Height);
            return;
        }
        // The target's centre in the owner's parent space: a parent's centre is (w/2, h/2) of its own space.
        Vector2 centre = ReferenceEquals(Owner.Parent, Target) || Owner.Parent is null
            ? new Vector2(Target.Width * 0.5f, Target.Height * 0.5f)
            : Vector2.Transform(new Vector2(Target.Width * 0.5f, Target.Height * 0.5f), Target.LocalMatrix);
        // Where the owner's position must be for its own centre to land there.
        var offset = Owner.PivotAsAnchor
            ? new Vector2((Owner.PivotX - 0.5f) * Owner.Width, (Owner.PivotY - 0.5f) * Owner.Height)
            : new Vector2(-0.5f * Owner.Width, -0.5f * Owner.Height);
        var x = Type == GuiRelationType.CenterVertical ? Owner.X : centre.X + offset.X;
        var y = Type == GuiRelationType.CenterHorizontal ? Owner.Y : centre.Y + offset.Y;
        Owner.SetXY(x, y);
    }
}
