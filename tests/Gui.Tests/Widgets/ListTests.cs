/*
 * Checks GuiList: virtual lists that keep objects just for the items near the view, selection, the
 * four layouts and lists built from a package. Build makes a list in a fresh stage, lets the test
 * configure it, adds it to the stage and runs a frame so that it is laid out before the checks.
 * From then on the tests scroll through ScrollPane or play input, and compare what is shown with
 * positions worked out by hand. Shown is the common check for columns: it reads the visible titles
 * from top to bottom.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests.Widgets;

public sealed class ListTests
{
    /// <summary>
    /// The default item is 300 wide and 80 high. It is a button, so it can show whether it is
    /// selected.
    /// </summary>
    private const string ItemUrl = "ui://wdg8pk01it";

    /// <summary>
    /// The test's settings run last before the list joins the stage, so they can replace the size,
    /// gap and renderer set here. On success the caller owns the stage and must dispose it.
    /// </summary>
    private static (GuiTestStage Stage, GuiList List) Build(Action<GuiList> configure)
    {
        var stage = new GuiTestStage();
        try
        {
            GuiPackage.AddPackage("fui/Widgets");
            var list = new GuiList { Name = "list", DefaultItem = ItemUrl };
            list.SetSize(400, 400);
            list.SetXY(100, 100);
            list.LineGap = 20;
            list.ItemRenderer = (i, item) => item.SetText("item " + i);
            configure(list);
            stage.Stage.AddChild(list);
            stage.Frames(1);
            return (stage, list);
        }
        catch
        {
            // If the setup throws, the caller gets no stage to dispose, so it is disposed here
            // before the exception goes on.
            stage.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Hidden children are skipped, since a virtual list keeps spare objects. Because objects are
    /// reused, child order says nothing about item order, hence the sort by position. On the way,
    /// each visible object is checked to stand where the list says its item belongs.
    /// </summary>
    private static string Shown(GuiList list)
    {
        var shown = new List<(float Y, string Text)>();
        foreach (var child in list.Children)
        {
            if (child.Visible)
            {
                Assert.Equal(list.VirtualRect(list.GetItemIndex(child)).Y, child.Y);
                shown.Add((child.Y, ((GuiLabel)child).Title));
            }
        }
        return string.Join(",", shown.OrderBy(s => s.Y).Select(s => s.Text));
    }

    [Fact]
    public void AVirtualListOfTenThousandItemsCreatesOnlyThoseInViewAndReusesThemWhileScrolling()
    {
        var (stage, list) = Build(l =>
        {
            l.SetVirtual();
            l.NumItems = 10_000;
        });
        using var _ = stage;
        // 80 high with a gap of 20: rows 0..3 reach into the 400 high view, row 4 starts at its bottom edge.
        Assert.Equal(4, list.CreatedItemCount);
        Assert.Equal("item 0,item 1,item 2,item 3", Shown(list));
        // 10,000 rows of 80 and 9,999 gaps of 20 make 999,980.
        Assert.Equal(new Vector2(300, 999_980), list.ScrollPane!.ContentSize);

        var rendered = 0;
        // The new renderer counts its calls, to show that an item is filled about once on its way
        // through the view.
        list.ItemRenderer = (i, item) =>
        {
            rendered++;
            item.SetText("item " + i);
        };
        // Overlap is how far the pane can scroll. Steps of 37 are shorter than a row with its gap,
        // 100, so no row is jumped over.
        for (var y = 0f; y <= list.ScrollPane.Overlap.Y; y += 37f)
        {
            list.ScrollPane.SetPosY(y, false);
        }
        list.ScrollPane.ScrollBottom();
        // Between two rows the view can touch five, for example rows 0 to 4 from 50 to 450, so one
        // more object than at the start is needed, and no more after that.
        Assert.Equal(5, list.CreatedItemCount);
        // The range allows a few calls for rows that were already shown or are filled again.
        Assert.InRange(rendered, 9_995, 10_010);
        // At the bottom the view starts at 999,580, just where row 9995 ends, so that row is out.
        Assert.Equal("item 9996,item 9997,item 9998,item 9999", Shown(list));

        // A drag scrolls it like any pane, still with the same objects.
        stage.Drag(new Vector2(300, 200), new Vector2(300, 450), 5);
        // Gives the pane time to come to rest after the release.
        stage.Frames(120);
        Assert.Equal(5, list.CreatedItemCount);
        Assert.StartsWith("item 99", Shown(list));
    }

    [Fact]
    public void AVirtualColumnOfMixedItemsPlacesEachAtItsOwnSizeAndReusesByItem()
    {
        // Every third item is 200 high, the others 80, with gaps of 20: 420 per three items.
        var (stage, list) = Build(l =>
        {
            // Null from the provider means the list's DefaultItem.
            l.ItemProvider = i => i % 3 == 0 ? "ui://wdg8pk01tl" : null;
            l.SetVirtual();
            l.NumItems = 10_000;
        });
        using var _ = stage;
        // Where an item should start, worked out without the list: in a group of 420 the second
        // item follows at 200 + 20 and the third at 220 + 80 + 20. Item 4 is at 420 + 220 = 640.
        static float Top(int i) => (i / 3 * 420f) + (i % 3 == 0 ? 0f : i % 3 == 1 ? 220f : 320f);
        // Adds to Shown a check of position and height against Top, so an object of the wrong kind
        // reused for an item would be noticed.
        void ShownRightly(string expected)
        {
            Assert.Equal(expected, Shown(list));
            Assert.All(list.Children.Where(c => c.Visible), c =>
            {
                var index = list.GetItemIndex(c);
                Assert.Equal((Top(index), index % 3 == 0 ? 200f : 80f), (c.Y, c.Height));
            });
        }

        ShownRightly("item 0,item 1,item 2");
        // The last item, 9999, is a tall one, so the content ends 200 below its top.
        Assert.Equal(new Vector2(300, Top(9999) + 200), list.ScrollPane!.ContentSize);
        // The view starting in the gap after the first item, and inside the tall one.
        list.ScrollPane.SetPosY(210, false);
        ShownRightly("item 1,item 2,item 3");
        // The view starts on the last unit of item 3, which ends at 620, so that item still has to
        // be shown.
        list.ScrollPane.SetPosY(Top(3) + 199, false);
        ShownRightly("item 3,item 4,item 5,item 6");
        // With setFirst the item goes to the top edge of the view: 1666 * 420 + 320 = 700,040.
        list.ScrollToView(5000, setFirst: true);
        Assert.Equal(Top(5000), list.ScrollPane.PosY);
        ShownRightly("item 5000,item 5001,item 5002");
        for (var y = 0f; y <= 20_000f; y += 37f)
        {
            list.ScrollPane.SetPosY(y, false);
        }
        list.ScrollPane.ScrollBottom();
        ShownRightly("item 9997,item 9998,item 9999");
        // An object can stand in just for items of its own kind, so spares of both kinds add up to
        // a few more than are in view.
        Assert.InRange(list.CreatedItemCount, 5, 8);
    }

    [Fact]
    public void AVirtualFlowOfMixedItemsBreaksLinesByTheirSizesAndShowsOnlyLinesInView()
    {
        // Two items of 300 with a gap of 20 fit in 650; a line is as tall as its tallest item.
        var (stage, list) = Build(l =>
        {
            l.SetSize(650, 400);
            l.Layout = GuiListLayout.FlowHorizontal;
            l.ColumnGap = 20;
            l.LineGap = 10;
            l.ItemProvider = i => i % 3 == 0 ? "ui://wdg8pk01tl" : null;
            l.SetVirtual();
            l.NumItems = 1000;
        });
        using var _ = stage;
        // Items 0 and 1 share a line of 200, so the next is at 210. Item 3 makes that one tall
        // too, giving 420. Items 4 and 5 are both 80 high, so item 6 starts at 510.
        Assert.Equal(
            ["0,0", "320,0", "0,210", "320,210", "0,420", "320,420", "0,510"],
            Enumerable.Range(0, 7).Select(i => $"{list.VirtualRect(i).X},{list.VirtualRect(i).Y}"));
        // An item without an object gives null and a spare one is hidden; the pattern leaves out
        // both.
        Assert.Equal("item 0,item 1,item 2,item 3", string.Join(",", Enumerable.Range(0, 10).Where(i => list.GetItemObject(i) is { Visible: true }).Select(i => "item " + i)));
        // The view covers 415 to 815. The second line ends at 410 and is out; the lines at 420,
        // 510 and 720 hold items 4 to 9.
        list.ScrollPane!.SetPosY(415, false);
        Assert.Equal(Enumerable.Range(4, 6), Enumerable.Range(0, 20).Where(i => list.GetItemObject(i) is { Visible: true }));
        Assert.All(Enumerable.Range(4, 6), i => Assert.Equal(list.VirtualRect(i).Y, list.GetItemObject(i)!.Y));
        // Item 999 is tall and in the last line, so its lower edge is the end of the content.
        Assert.Equal(list.VirtualRect(999).YMax, list.ScrollPane.ContentSize.Y);
    }

    [Theory]
    [InlineData(GuiSelectionMode.Single, "0 2", "", "2")]
    [InlineData(GuiSelectionMode.Single, "1 1", "", "1")]
    [InlineData(GuiSelectionMode.Multiple, "0 2", "", "0,2")]
    [InlineData(GuiSelectionMode.Multiple, "0 3", "shift", "0,1,2,3")]
    [InlineData(GuiSelectionMode.Multiple, "0 2 2", "ctrl", "0")]
    [InlineData(GuiSelectionMode.MultipleSingleClick, "0 2 0", "", "2")]
    [InlineData(GuiSelectionMode.None, "0 2", "", "")]
    public void ClicksSelectByTheSelectionMode(GuiSelectionMode mode, string clicks, string heldAfterFirst, string expected)
    {
        // With ctrl, a second click on item 2 takes it out again and leaves 0. Shift selects the
        // range from the first click, 0 to 3. In MultipleSingleClick mode a plain click already
        // switches an item on and off.
        var (stage, list) = Build(l =>
        {
            l.SelectionMode = mode;
            l.NumItems = 4;
        });
        using var _ = stage;
        var clicked = new List<int>();
        list.OnClickItem.Add(c => clicked.Add(list.GetItemIndex((GuiObject)c.Data!)));
        var indices = clicks.Split(' ').Select(int.Parse).ToArray();
        for (var n = 0; n < indices.Length; n++)
        {
            var at = list.GetItemObject(indices[n])!.LocalToGlobal(new Vector2(10, 10));
            // Keys are held from the second click on, so the first one is a plain click that gives
            // a range its start.
            var held = n == 0 ? [] : heldAfterFirst switch
            {
                "shift" => [Key.LeftShift],
                "ctrl" => new[] { Key.LeftControl },
                _ => [],
            };
            stage.HoldKeys(held);
            stage.Tap(at);
            stage.HoldKeys();
        }
        // Clicks are reported in every mode tested, even where nothing can be selected.
        Assert.Equal(indices, clicked);
        Assert.Equal(expected, string.Join(",", list.GetSelection()));
        // The buttons' own state must agree with the list's, including for items that were
        // deselected.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(list.IsSelected(i), ((GuiButton)list.GetItemObject(i)!).Selected);
        }
    }

    [Fact]
    public void SelectionOfAVirtualListFollowsTheIndexAcrossReuse()
    {
        var (stage, list) = Build(l =>
        {
            l.SetVirtual();
            l.NumItems = 100;
        });
        using var _ = stage;
        // Selects by index without scrolling, so the state has to survive while item 1 is out of
        // view.
        list.AddSelection(1, false);
        list.ScrollToView(50);
        // Objects now showing other items must not carry over the selected look of item 1.
        Assert.All(list.Children.Where(c => c.Visible), c => Assert.False(((GuiButton)c).Selected));
        list.ScrollToView(1);
        Assert.True(((GuiButton)list.GetItemObject(1)!).Selected);
        Assert.Equal(1, list.SelectedIndex);
        list.AddSelection(90, scrollItToView: true);
        Assert.Equal(90, list.SelectedIndex);
        Assert.NotNull(list.GetItemObject(90));
        // Item 90 ends at 90 * 100 + 80 = 9,080. The list scrolls just far enough to show it at
        // the lower edge, 9,080 - 400.
        Assert.Equal(8680f, list.ScrollPane!.PosY);
    }

    [Theory]
    [InlineData(GuiListLayout.Column, "0,0 0,90 0,180 0,270 0,360")]
    [InlineData(GuiListLayout.Row, "0,0 320,0 640,0 960,0 1280,0")]
    [InlineData(GuiListLayout.FlowHorizontal, "0,0 320,0 0,90 320,90 0,180")]
    [InlineData(GuiListLayout.FlowVertical, "0,0 0,90 320,0 320,90 640,0")]
    public void LayoutsPlaceItemsWithTheirGaps(GuiListLayout layout, string expected)
    {
        // Both kinds of list are held to the same positions. The stage is disposed at the end of a
        // pass, before the next one builds its own.
        foreach (var isVirtual in new[] { false, true })
        {
            var (stage, list) = Build(l =>
            {
                // Two items of 300 with a gap of 20 fit across 650, and two of 80 with a gap of 10
                // fit down 200, so both flow layouts break after two.
                l.SetSize(650, 200);
                l.Layout = layout;
                l.LineGap = 10;
                l.ColumnGap = 20;
                if (isVirtual)
                {
                    l.SetVirtual();
                }
                l.NumItems = 5;
            });
            using var _ = stage;
            var positions = Enumerable.Range(0, 5).Select(i => list.GetItemObject(i) is { } o ? $"{o.X},{o.Y}" : "-");
            var scrollsAcross = layout is GuiListLayout.Row or GuiListLayout.FlowVertical;
            // A virtual list has objects only for the items in view; those sit where the others would.
            var pairs = expected.Split(' ').Zip(positions).Where(p => p.Second != "-").ToList();
            // Without this the comparison below would pass on a list that shows nothing.
            Assert.True(pairs.Count >= 3, $"only {pairs.Count} items shown");
            Assert.All(pairs, p => Assert.Equal(p.First, p.Second));
            // A row grows to the right, and so does a vertical flow, which fills a column before
            // starting the next; both scroll sideways.
            Assert.Equal(scrollsAcross ? GuiScrollType.Horizontal : GuiScrollType.Vertical, list.ScrollPane!.ScrollType);
        }
    }

    [Fact]
    public void AListFromThePackageHasItsItemsTitlesAndSettings()
    {
        using var stage = new GuiTestStage();
        GuiPackage.AddPackage("fui/Widgets");
        var panel = (GuiComponent)GuiPackage.CreateObject("Widgets", "ListPanel");
        var list = panel.GetChild<GuiList>("list")!;
        Assert.Equal(["one", "two", "three"], list.Children.Select(c => ((GuiLabel)c).Title));
        Assert.Equal((GuiSelectionMode.Multiple, 20f, 3), (list.SelectionMode, list.LineGap, list.NumItems));
        // The second item follows the first at 80 + 20, and the third, a tall one, at 200.
        Assert.Equal(100f, list.GetChildAt(1).Y);
        Assert.Equal((200f, 200f), (list.GetChildAt(2).Y, list.GetChildAt(2).Height));

        var grid = panel.GetChild<GuiList>("grid")!;
        Assert.True(grid.IsVirtual);
        Assert.Equal(GuiListLayout.FlowHorizontal, grid.Layout);
        // Two 300-wide items with a 20 gap fit in 620; rows of 90 over 400 show 5 rows.
        Assert.Equal(10, grid.CreatedItemCount);
        // 500 rows of 80 with 499 gaps of 10 make 44,990; the width is that of two items and their
        // gap.
        Assert.Equal(new Vector2(620, 499 * 90 + 80), grid.ScrollPane!.ContentSize);
        Assert.False(grid.ScrollPane.ScrollBarVisible);

        var box = (GuiComponent)GuiPackage.CreateObject("Widgets", "ScrollBox");
        Assert.Equal((GuiScrollType.Both, false, true, new Vector2(200, 150)), (box.ScrollPane!.ScrollType, box.ScrollPane.BounceBack, box.ScrollPane.PageMode, box.ScrollPane.PageSize));
        Assert.Equal(new Vector2(600, 600), box.ScrollPane.Overlap);
    }
}
