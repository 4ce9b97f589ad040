/*
 * Ties one object's position or size to another's. The constructor measures the distance or
 * proportion between the two once, and Apply later solves the owner's geometry again from the
 * target's current geometry and that number. Both directions go through the same helpers for edges
 * and spans, so a change to one has to hold for measuring and applying alike. Nothing here watches
 * the target: Apply has to be called after it moves or resizes.
 */
using System.Numerics;

namespace Orvane.Gui;

/// <summary>One rule placing an owner relative to a target (its parent or a sibling).</summary>
internal sealed class GuiRelation
{
    /// <summary>
    /// Fixed at construction: if other code moves the owner afterwards, Apply pulls it back to this
    /// distance or proportion, so keeping a new placement takes a new relation.
    /// </summary>
    private readonly float _kept;

    public GuiRelation(GuiObject owner, GuiObject target, GuiRelationType type, bool percent = false)
    {
        Owner = owner;
        Target = target;
        Type = type;
        Percent = percent;
        // Has to come last, since measuring reads the four properties above. The owner should
        // already have its parent, because the parent decides which space the target is measured
        // in.
        _kept = Measure();
    }

    public GuiObject Owner { get; }

    public GuiObject Target { get; }

    public GuiRelationType Type { get; }

    /// <summary>True to keep proportions of the target's size instead of distances.</summary>
    public bool Percent { get; }

    /// <summary>True for the kinds that match the target exactly rather than keep what was there.</summary>
    public bool MatchesExactly => Type is GuiRelationType.Center or GuiRelationType.CenterHorizontal or GuiRelationType.CenterVertical or GuiRelationType.Size;

    /// <summary>
    /// Exact matches and plain width or height rules finish inside the first switch; the edge rules
    /// go on to compute an anchor.
    /// </summary>
    public void Apply()
    {
        switch (Type)
        {
            case GuiRelationType.Size:
                Owner.SetSize(Target.Width, Target.Height);
                return;
            case GuiRelationType.Center or GuiRelationType.CenterHorizontal or GuiRelationType.CenterVertical:
                Centre();
                return;
            case GuiRelationType.Width:
                // An owner 80 wide on a target 100 wide keeps -20, or 0.8 by percent. When the
                // target grows to 150 the owner becomes 130, or 120 by percent. The clamp stops a
                // small target from giving a negative width.
                Owner.SetSize(MathF.Max(0f, Percent ? Target.Width * _kept : Target.Width + _kept), Owner.Height);
                return;
            case GuiRelationType.Height:
                Owner.SetSize(Owner.Width, MathF.Max(0f, Percent ? Target.Height * _kept : Target.Height + _kept));
                return;
        }
        var (min, size) = TargetSpan();
        // The coordinate where the owner's edge must land. A percentage counts from the target's
        // near edge whichever side the type names. With a RightRight rule, a parent 200 wide and
        // the owner's right edge at 150, the kept value is -50 or 0.75; at 300 wide the anchor is
        // 250 or 225.
        var anchor = Percent ? min + (size * _kept) : TargetEdge(min, size) + _kept;
        var (left, top) = OwnerTopLeft();
        var horizontal = IsHorizontal(Type);
        switch (OwnerEdge(Type))
        {
            case Edge.Min:
                MoveTopLeft(horizontal ? anchor : left, horizontal ? top : anchor);
                break;
            case Edge.Mid:
                MoveTopLeft(horizontal ? anchor - (Owner.Width / 2f) : left, horizontal ? top : anchor - (Owner.Height / 2f));
                break;
            case Edge.Max:
                MoveTopLeft(horizontal ? anchor - Owner.Width : left, horizontal ? top : anchor - Owner.Height);
                break;
            case Edge.ExtMin:
                // The far edge stays where it is.
                if (horizontal)
                {
                    // Read before resizing, which changes the width. With left 10, width 90 and
                    // anchor 30, right is 100 and the owner ends 70 wide at 30.
                    var right = left + Owner.Width;
                    Owner.SetSize(MathF.Max(0f, right - anchor), Owner.Height, true);
                    // Moving follows resizing because the pivot offset is taken from the new
                    // width.
                    MoveTopLeft(anchor, top);
                }
                else
                {
                    var bottom = top + Owner.Height;
                    Owner.SetSize(Owner.Width, MathF.Max(0f, bottom - anchor), true);
                    MoveTopLeft(left, anchor);
                }
                break;
            case Edge.ExtMax:
                if (horizontal)
                {
                    Owner.SetSize(MathF.Max(0f, anchor - left), Owner.Height, true);
                    // Left is unchanged, but when the pivot is the anchor, X depends on the width
                    // and must be set again to keep that edge in place.
                    MoveTopLeft(left, top);
                }
                else
                {
                    Owner.SetSize(Owner.Width, MathF.Max(0f, anchor - top), true);
                    MoveTopLeft(left, top);
                }
                break;
        }
    }

    // The distance or proportion the relation keeps, read when it is added.
    private float Measure()
    {
        switch (Type)
        {
            case GuiRelationType.Center or GuiRelationType.CenterHorizontal or GuiRelationType.CenterVertical or GuiRelationType.Size:
                return 0f;
            case GuiRelationType.Width:
                // A target without width has no usable ratio, so 1 makes the owner take the
                // target's full width once it has one.
                return Percent ? (Target.Width > 0f ? Owner.Width / Target.Width : 1f) : Owner.Width - Target.Width;
            case GuiRelationType.Height:
                return Percent ? (Target.Height > 0f ? Owner.Height / Target.Height : 1f) : Owner.Height - Target.Height;
        }
        var (min, size) = TargetSpan();
        var (left, top) = OwnerTopLeft();
        var horizontal = IsHorizontal(Type);
        var start = horizontal ? left : top;
        var length = horizontal ? Owner.Width : Owner.Height;
        var edge = OwnerEdge(Type) switch
        {
            Edge.Min or Edge.ExtMin => start,
            Edge.Mid => start + (length / 2f),
            _ => start + length,
        };
        // Must stay the inverse of the anchor formula in Apply. A percentage of an empty target is
        // kept as 0, which puts the owner's edge on the target's near edge.
        return Percent ? (size > 0f ? (edge - min) / size : 0f) : edge - TargetEdge(min, size);
    }

    private float TargetEdge(float min, float size) => TargetSide(Type) switch
    {
        Edge.Min => min,
        Edge.Mid => min + (size / 2f),
        _ => min + size,
    };

    // The target's extent along the relation's axis, in the owner's parent space.
    private (float Min, float Size) TargetSpan()
    {
        var horizontal = IsHorizontal(Type);
        // Inside its parent the owner sees the target start at 0; an owner without a parent is
        // treated the same way. A sibling needs its real position.
        if (ReferenceEquals(Owner.Parent, Target) || Owner.Parent is null)
        {
            return (0f, horizontal ? Target.Width : Target.Height);
        }
        // With the pivot as anchor, X marks the pivot: X 50, pivot 0.5 and width 40 give a left
        // edge of 30.
        var x = Target.PivotAsAnchor ? Target.X - (Target.PivotX * Target.Width) : Target.X;
        var y = Target.PivotAsAnchor ? Target.Y - (Target.PivotY * Target.Height) : Target.Y;
        return horizontal ? (x, Target.Width) : (y, Target.Height);
    }

    private (float Left, float Top) OwnerTopLeft() => Owner.PivotAsAnchor
        ? (Owner.X - (Owner.PivotX * Owner.Width), Owner.Y - (Owner.PivotY * Owner.Height))
        : (Owner.X, Owner.Y);

    /// <summary>
    /// Reverses OwnerTopLeft using the owner's current size, so any resize must come before it.
    /// </summary>
    private void MoveTopLeft(float left, float top) => Owner.SetXY(
        Owner.PivotAsAnchor ? left + (Owner.PivotX * Owner.Width) : left,
        Owner.PivotAsAnchor ? top + (Owner.PivotY * Owner.Height) : top);

    private void Centre()
    {
        // The target's centre in the owner's parent space: a parent's centre is (w/2, h/2) of its own space.
        Vector2 centre = ReferenceEquals(Owner.Parent, Target) || Owner.Parent is null
            ? new Vector2(Target.Width * 0.5f, Target.Height * 0.5f)
            : Vector2.Transform(new Vector2(Target.Width * 0.5f, Target.Height * 0.5f), Target.LocalMatrix);
        // Where the owner's position must be for its own centre to land there.
        var offset = Owner.PivotAsAnchor
            ? new Vector2((Owner.PivotX - 0.5f) * Owner.Width, (Owner.PivotY - 0.5f) * Owner.Height)
            : new Vector2(-0.5f * Owner.Width, -0.5f * Owner.Height);
        // Centring along one axis leaves the other coordinate alone. An owner 40 wide in a parent
        // 200 wide gets X 80, or 100 when its anchor is a pivot of 0.5.
        var x = Type == GuiRelationType.CenterVertical ? Owner.X : centre.X + offset.X;
        var y = Type == GuiRelationType.CenterHorizontal ? Owner.Y : centre.Y + offset.Y;
        Owner.SetXY(x, y);
    }

    /// <summary>
    /// The range test relies on the enum declaring its horizontal kinds together from LeftLeft to
    /// RightRight.
    /// </summary>
    private static bool IsHorizontal(GuiRelationType type) => type is >= GuiRelationType.LeftLeft and <= GuiRelationType.RightRight
        or GuiRelationType.LeftExtLeft or GuiRelationType.LeftExtRight or GuiRelationType.RightExtLeft or GuiRelationType.RightExtRight
        or GuiRelationType.Width;

    /// <summary>
    /// The first word of a type names the owner's edge and the rest the target's: LeftRight puts
    /// the owner's left edge by the target's right. Unlisted kinds fall through to Max, so a new
    /// one needs its own entry here and in TargetSide.
    /// </summary>
    private static Edge OwnerEdge(GuiRelationType type) => type switch
    {
        GuiRelationType.LeftLeft or GuiRelationType.LeftCenter or GuiRelationType.LeftRight
            or GuiRelationType.TopTop or GuiRelationType.TopMiddle or GuiRelationType.TopBottom => Edge.Min,
        GuiRelationType.CenterCenter or GuiRelationType.MiddleMiddle => Edge.Mid,
        GuiRelationType.LeftExtLeft or GuiRelationType.LeftExtRight or GuiRelationType.TopExtTop or GuiRelationType.TopExtBottom => Edge.ExtMin,
        GuiRelationType.RightExtLeft or GuiRelationType.RightExtRight or GuiRelationType.BottomExtTop or GuiRelationType.BottomExtBottom => Edge.ExtMax,
        _ => Edge.Max,
    };

    private static Edge TargetSide(GuiRelationType type) => type switch
    {
        GuiRelationType.LeftLeft or GuiRelationType.RightLeft or GuiRelationType.TopTop or GuiRelationType.BottomTop
            or GuiRelationType.LeftExtLeft or GuiRelationType.RightExtLeft or GuiRelationType.TopExtTop or GuiRelationType.BottomExtTop => Edge.Min,
        GuiRelationType.LeftCenter or GuiRelationType.CenterCenter or GuiRelationType.RightCenter
            or GuiRelationType.TopMiddle or GuiRelationType.MiddleMiddle or GuiRelationType.BottomMiddle => Edge.Mid,
        _ => Edge.Max,
    };

    /// <summary>
    /// The first three values move the owner at its present size; the Ext values resize it while
    /// the opposite edge stays put.
    /// </summary>
    private enum Edge
    {
        Min,
        Mid,
        Max,
        ExtMin,
        ExtMax,
    }
}
