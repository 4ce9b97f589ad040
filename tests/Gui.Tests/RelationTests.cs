/*
 * Checks that relations move or resize an object when the object they target changes, and that a
 * component's margin shifts and clips its children. Each relation test sets the starting geometry,
 * adds the relation, then changes the target and compares the owner's new geometry. The starting
 * geometry matters, because apart from Size and Center a relation keeps the distance or proportion
 * it finds when it is added. Relations are added in code in the first two tests and read from
 * package JSON in the third.
 */
namespace Orvane.Gui.Tests;

public sealed class RelationTests
{
    // A 100 x 50 owner at (10, 20) in a 400 x 300 parent, which is then resized to 600 x 500.
    // relation, percent, expected owner x, y, width, height
    [Theory]
    [InlineData(GuiRelationType.LeftLeft, false, 10f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.RightRight, false, 210f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.LeftRight, false, 210f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.CenterCenter, false, 110f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.LeftCenter, false, 110f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.BottomBottom, false, 10f, 220f, 100f, 50f)]
    [InlineData(GuiRelationType.MiddleMiddle, false, 10f, 120f, 100f, 50f)]
    [InlineData(GuiRelationType.TopBottom, false, 10f, 220f, 100f, 50f)]
    [InlineData(GuiRelationType.Width, false, 10f, 20f, 300f, 50f)]
    [InlineData(GuiRelationType.Height, false, 10f, 20f, 100f, 250f)]
    [InlineData(GuiRelationType.Width, true, 10f, 20f, 150f, 50f)]
    [InlineData(GuiRelationType.LeftLeft, true, 15f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.CenterCenter, true, 40f, 20f, 100f, 50f)]
    [InlineData(GuiRelationType.RightExtRight, false, 10f, 20f, 300f, 50f)]
    [InlineData(GuiRelationType.BottomExtBottom, false, 10f, 20f, 100f, 250f)]
    [InlineData(GuiRelationType.LeftExtRight, false, 210f, 20f, 0f, 50f)]
    [InlineData(GuiRelationType.Size, false, 10f, 20f, 600f, 500f)]
    [InlineData(GuiRelationType.Center, false, 250f, 225f, 100f, 50f)]
    public void Relations_to_the_parent_follow_its_resize(GuiRelationType type, bool percent, float x, float y, float width, float height)
    {
        var parent = new GuiComponent();
        parent.SetSize(400f, 300f);
        var owner = new GuiGraph();
        owner.SetXY(10f, 20f);
        owner.SetSize(100f, 50f);
        parent.AddChild(owner);
        // Position, size and parent are set first, since the relation works from the geometry
        // present at this moment.
        owner.AddRelation(parent, type, percent);
        // Size and Center are left out because they align the owner with the parent instead of
        // keeping its offset. Size ends at the parent's 600 x 500, not at 100 + 200 = 300 wide,
        // and Center ends at x = (600 - 100) / 2 = 250.
        if (type is not (GuiRelationType.Size or GuiRelationType.Center))
        {
            Assert.Equal((10f, 20f, 100f, 50f), (owner.X, owner.Y, owner.Width, owner.Height));
        }

        // Both sides grow by 200. A right edge relation adds 200 to x, a centre one adds 100, and
        // a percent one scales by 600 / 400 = 1.5. CenterCenter in percent scales the owner's
        // centre, 60 to 90, so x = 90 - 50 = 40. LeftExtRight moves only the left edge: x becomes
        // 210 and the width would be 100 - 200, so it stops at 0.
        parent.SetSize(600f, 500f);

        Assert.Equal((x, y, width, height), (owner.X, owner.Y, owner.Width, owner.Height));
    }

    [Fact]
    public void A_relation_to_a_sibling_keeps_the_gap_while_the_sibling_moves_and_grows()
    {
        var parent = new GuiComponent();
        var label = new GuiGraph();
        label.SetSize(100f, 40f);
        var badge = new GuiGraph();
        badge.SetXY(110f, 0f);
        badge.SetSize(20f, 20f);
        parent.AddChild(label);
        parent.AddChild(badge);
        // The label's right edge is at 100 and the badge at 110, so the gap to keep is 10. Growing
        // the label puts its edge at 150 and the badge at 160; moving it by 50 then gives 200 and
        // 210.
        badge.AddRelation(label, GuiRelationType.LeftRight);

        label.SetSize(150f, 40f);
        Assert.Equal(160f, badge.X);
        label.X = 50f;
        Assert.Equal(210f, badge.X);
    }

    [Fact]
    public void Package_relations_are_read_and_bad_ones_refused()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var dir = Path.Combine(stage.AssetsDirectory, "Resources", "fui");
        // The package has to be on disk before AddPackage loads it by the path fui/Rel. The bar
        // names no target and so follows the panel, while the dot follows the bar.
        File.WriteAllText(Path.Combine(dir, "Rel.json"), """
            { "id": "rel00001", "name": "Rel", "items": [
              { "id": "c0", "type": "component", "name": "Panel", "size": [400, 300], "children": [
                { "type": "graph", "name": "bar", "xy": [0, 260], "size": [400, 40],
                  "relations": [ { "types": ["width", "bottomBottom"] } ] },
                { "type": "graph", "name": "dot", "xy": [10, 240], "size": [10, 10],
                  "relations": [ { "target": "bar", "types": ["bottomTop"] } ] } ] } ] }
            """);
        var panel = (GuiComponent)Orvane.Gui.Packages.GuiPackage.AddPackage("fui/Rel").CreateObject("Panel");
        // The change passes along a chain. The bar keeps its bottom on the panel's, so y = 600 -
        // 40 = 560. The dot's bottom was 10 above the bar's top, so it moves to 550 and y = 540.
        panel.SetSize(800f, 600f);
        Assert.Equal((0f, 560f, 800f), (panel.GetChild("bar")!.X, panel.GetChild("bar")!.Y, panel.GetChild("bar")!.Width));
        Assert.Equal(540f, panel.GetChild("dot")!.Y);
    }

    [Fact]
    public void Margins_place_children_inside_and_clip_hits_to_the_inner_area()
    {
        using var stage = new GuiTestStage();
        var panel = new GuiComponent { Margin = new GuiMargin(20f, 10f, 20f, 10f), Clip = true };
        // The margins leave an inner area of x 20 to 180 and y 10 to 90. The child is larger than
        // that on purpose, so only clipping can keep it from being hit further out.
        panel.SetSize(200f, 100f);
        var child = new GuiGraph();
        child.SetSize(300f, 300f);
        panel.AddChild(child);
        stage.Stage.AddChild(panel);

        Assert.Equal(new System.Numerics.Vector2(20f, 10f), stage.Stage.GlobalToLocal(child.LocalToGlobal(System.Numerics.Vector2.Zero)));
        Assert.Same(child, stage.Stage.HitTestAt(panel.LocalToGlobal(new System.Numerics.Vector2(25f, 15f))));
        Assert.Null(stage.Stage.HitTestAt(panel.LocalToGlobal(new System.Numerics.Vector2(10f, 50f))));
        // Unclipped, the child would reach from 20 to 320 and cover x = 190. The result is null,
        // not the panel, so the margin itself takes no hit either.
        Assert.Null(stage.Stage.HitTestAt(panel.LocalToGlobal(new System.Numerics.Vector2(190f, 50f))));
    }
}
