/*
 * Checks how row, column and cell layouts place and size three children inside a parent of
 * 300x100. Group builds the scene and sets the layout's properties, the test calls Apply, and
 * Corners turns the resulting rectangles into text that is compared with hand-worked coordinates.
 * Apply's return value is part of the contract tested: true when a layout was carried out, false
 * when nothing relevant had changed since the last one. Calls within a test therefore depend on
 * the ones before them.
 */
using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class ChildLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no case shares an engine with another.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds the common scene without applying the layout, so the caller's first Apply is the
    /// first one. A kind other than "row" or "column" gives a CellLayout, which is how "cells" and
    /// "cells2" both get there.
    /// </summary>
    private static (ChildLayout Layout, RectTransform Parent, RectTransform[] Children) Group(string kind, LayoutAlignment alignment)
    {
        var obj = new SceneObject("group");
        var parent = obj.AddComponent<RectTransform>();
        parent.Size = new Vector2(300f, 100f);
        ChildLayout layout = kind switch
        {
            "row" => obj.AddComponent<RowLayout>(),
            "column" => obj.AddComponent<ColumnLayout>(),
            _ => obj.AddComponent<CellLayout>(),
        };
        (layout.PaddingLeft, layout.PaddingRight, layout.PaddingTop, layout.PaddingBottom, layout.Alignment) = (10f, 10f, 5f, 5f, alignment);
        switch (layout)
        {
            // Row and column layouts both match here, since both are LineLayouts; the cell layout
            // has a spacing of its own, a vector with one gap per axis.
            case LineLayout line:
                line.Spacing = 10f;
                break;
            // Only "cells2" is held to two columns. With "cells" the 280 of inner width has room
            // for four cells (4 * 60 + 3 * 10 = 270), so the three children stay in one row
            // although the count is 2 there too.
            case CellLayout cells:
                (cells.CellSize, cells.Spacing) = (new Vector2(60f, 30f), new Vector2(10f, 10f));
                (cells.Constraint, cells.ConstraintCount) = kind == "cells2" ? (CellConstraint.FixedColumns, 2) : (CellConstraint.Flexible, 2);
                break;
        }
        // Widths and heights all differ, so a mix-up of axes or of children changes the expected
        // text.
        Vector2[] sizes = [new(50f, 20f), new(30f, 40f), new(40f, 10f)];
        var children = sizes.Select((size, i) =>
        {
            var child = new SceneObject("c" + i);
            child.Transform.SetParent(obj.Transform);
            var rect = child.AddComponent<RectTransform>();
            rect.Size = size;
            rect.Pivot = new Vector2(i * 0.5f, 0.3f); // pivots must not move the placement
            return rect;
        }).ToArray();
        return (layout, parent, children);
    }

    // Top-left corners from the parent's top-left, y down.
    private static string Corners(RectTransform parent, RectTransform[] children)
    {
        // A rectangle is relative to its own pivot and the local position places that pivot in the
        // parent, so their sum is an edge in the parent's space. Y points up there; subtracting
        // the top edge from the parent's YMax turns it into a distance downwards. Invariant
        // formatting keeps 17.5 from becoming "17,5" under another culture.
        var p = parent.Rect;
        return string.Join(" ", children.Select(c =>
        {
            var r = c.Rect;
            var local = c.Transform.LocalPosition;
            return FormattableString.Invariant($"{r.XMin + local.X - p.XMin},{p.YMax - (r.YMax + local.Y)}");
        }));
    }

    /// <summary>
    /// Centred row: the children take 50 + 30 + 40 plus two gaps of 10, so 140 of the inner 280;
    /// half of the rest is 70, and with the left padding x starts at 80. The first child, 20 high
    /// in an inner height of 90, gets y = 5 + 35 = 40.
    /// </summary>
    [Theory]
    // children of 50x20, 30x40, 40x10 in 300x100 with padding 10/10/5/5, spacing 10; cells 60x30
    [InlineData("row", LayoutAlignment.TopLeft, "10,5 70,5 110,5")]
    [InlineData("row", LayoutAlignment.Center, "80,40 140,30 180,45")]
    [InlineData("row", LayoutAlignment.BottomRight, "150,75 210,55 250,85")]
    [InlineData("column", LayoutAlignment.TopLeft, "10,5 10,35 10,85")]
    [InlineData("column", LayoutAlignment.Center, "125,5 135,35 130,85")]
    [InlineData("cells2", LayoutAlignment.TopLeft, "10,5 80,5 10,45")]
    [InlineData("cells2", LayoutAlignment.Center, "85,15 155,15 85,55")]
    [InlineData("cells", LayoutAlignment.TopLeft, "10,5 80,5 150,5")]
    public void Groups_place_their_children_by_padding_spacing_and_alignment(string kind, LayoutAlignment alignment, string expected)
    {
        var (layout, parent, children) = Group(kind, alignment);
        Assert.True(layout.Apply());
        Assert.Equal(expected, Corners(parent, children));
        if (layout is CellLayout)
        {
            // Cells impose their size, whatever size the child had before.
            Assert.All(children, c => Assert.Equal(new Vector2(60f, 30f), c.Size));
        }
    }

    /// <summary>
    /// Sharing in a row: 280 less two gaps leaves 260, split 1:2:1 into 65, 130 and 65. In a column
    /// 90 less two gaps leaves 70, hence 17.5, 35 and 17.5.
    /// </summary>
    [Theory]
    // the same group; the middle child weighs 2 when the length is shared (260 or 70 of length to share)
    [InlineData("row", true, false, LayoutAlignment.TopLeft, "10,5 50x90|70,5 30x90|110,5 40x90")]
    [InlineData("row", false, true, LayoutAlignment.TopLeft, "10,5 65x20|85,5 130x40|225,5 65x10")]
    [InlineData("row", true, true, LayoutAlignment.Center, "10,5 65x90|85,5 130x90|225,5 65x90")]
    [InlineData("column", true, false, LayoutAlignment.Center, "10,5 280x20|10,35 280x40|10,85 280x10")]
    [InlineData("column", true, true, LayoutAlignment.TopLeft, "10,5 280x17.5|10,32.5 280x35|10,77.5 280x17.5")]
    public void Row_and_column_groups_stretch_their_children_across_and_share_the_length_by_weight(string kind, bool stretch, bool share, LayoutAlignment alignment, string expected)
    {
        var (layout, parent, children) = Group(kind, alignment);
        var line = (LineLayout)layout;
        (line.StretchAcross, line.ShareLength) = (stretch, share);
        // The other two children have no LayoutWeight and count as 1 in the expected shares.
        children[1].SceneObject.AddComponent<LayoutWeight>().Weight = 2f;
        Assert.True(layout.Apply());
        var sizes = children.Select(c => FormattableString.Invariant($"{c.Size.X}x{c.Size.Y}"));
        // Each entry pairs a corner with a size and has a space inside, which is why the entries
        // are joined by "|" and not by a space as in Corners.
        Assert.Equal(expected, string.Join("|", Corners(parent, children).Split(' ').Zip(sizes, (corner, size) => corner + " " + size)));

        // A weight changed later lays the group out again.
        children[1].SceneObject.GetComponent<LayoutWeight>()!.Weight = 1f;
        // The weight matters only while the length is shared, so without sharing the change must
        // not cause a layout.
        Assert.Equal(share, layout.Apply());
    }

    [Fact]
    public void A_group_lays_out_again_only_when_a_setting_a_child_or_the_children_changed()
    {
        var (layout, parent, children) = Group("row", LayoutAlignment.TopLeft);
        var row = (RowLayout)layout;
        Assert.True(layout.Apply());
        Assert.False(layout.Apply());

        children[0].Size = new Vector2(60f, 20f);
        Assert.True(layout.Apply());
        // The first child grew from 50 to 60, which moves the two after it by 10.
        Assert.Equal("10,5 80,5 120,5", Corners(parent, children));
        row.Spacing = 10f; // unchanged
        Assert.False(layout.Apply());
        row.Spacing = 0f;
        Assert.True(layout.Apply());
        children[1].SceneObject.SetActive(false);
        Assert.True(layout.Apply());
        // An inactive child takes no room: with the spacing now 0 the third child starts right
        // after the first, at 10 + 60.
        Assert.Equal("10,5 70,5", Corners(parent, [children[0], children[2]]));
        parent.Size = new Vector2(200f, 100f);
        Assert.True(layout.Apply());
        // Counts the true results only: the first layout, child size, spacing, deactivation and
        // parent size. The two calls that returned false add nothing.
        Assert.Equal(5, layout.LayoutCount);
    }
}
