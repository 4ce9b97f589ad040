/*
 * Checks the reference counter and the key that joins a group and a sub group. The counter keeps a
 * tree of nodes, group first and sub group below, and an increase raises the total, the group and
 * the sub group together. The key holds the sub group in its low 16 bits and the group above them.
 */
namespace Orvane.Game.Tests.AssetLoading;

public sealed class RefCountTests
{
    [Fact]
    public void CountsAddUpPerGroupAndSubGroup()
    {
        var count = new RefCount();
        count.IncRef(1, 10, 2);
        count.IncRef(1, 11, 1);
        count.IncRef(2, 10, 3);

        Assert.Equal(6, count.TotalCount);
        Assert.Equal((3, 3), (count.CountInGroup(1), count.CountInGroup(2)));
        Assert.Equal((2, 1, 3), (count.CountInSubGroup(1, 10), count.CountInSubGroup(1, 11), count.CountInSubGroup(2, 10)));
        Assert.Equal((0, 0, 0), (count.CountInGroup(3), count.CountInSubGroup(2, 11), count.CountInSubGroup(3, 10)));

        count.DecRef(1, 10, 1);
        Assert.Equal((5, 2, 1, 1), (count.TotalCount, count.CountInGroup(1), count.CountInSubGroup(1, 10), count.CountInSubGroup(1, 11)));
    }

    [Fact]
    public void ReleasingMoreThanWasTakenStopsAtZeroAndMakesNoNodes()
    {
        var count = new RefCount();
        count.IncRef(1, 10, 1);

        // Five are released but one was taken, so the total drops by one and not below zero.
        count.DecRef(1, 10, 5);
        count.DecRef(1, 99, 1);
        count.DecRef(7, 10, 1);

        Assert.Equal((0, 0, 0), (count.TotalCount, count.CountInGroup(1), count.CountInSubGroup(1, 10)));
        // The nodes for 99 and 7 were not made by the releases, and the emptied nodes 1 and 10
        // stay in the tree.
        Assert.Equal([1u], count.childs.Keys);
        Assert.Equal([10u], count.childs[1].childs.Keys);
    }

    /// <summary>
    /// For (3, 5) the key is 3 * 65536 + 5 = 196613. The group 70000 needs more than 32 bits in the
    /// key, so the shift has to be done on a long.
    /// </summary>
    [Theory]
    [InlineData(3u, 5u, 196613L, 3u, 5u)]
    [InlineData(0u, 0u, 0L, 0u, 0u)]
    [InlineData(1u, 65535u, 131071L, 1u, 65535u)]
    [InlineData(70000u, 2u, 4587520002L, 70000u, 2u)]
    // From 65536 on the sub group spills into the group bits and does not come back.
    [InlineData(1u, 65536u, 65536L, 1u, 0u)]
    [InlineData(0u, 65537u, 65537L, 1u, 1u)]
    public void KeysJoinGroupAndSubGroup(uint group, uint subGroup, long key, uint splitGroup, uint splitSubGroup)
    {
        Assert.Equal(key, ResourceManager.Makekey(group, subGroup));
        ResourceManager.SplitKeyValue(key, out var a, out var b);
        Assert.Equal((splitGroup, splitSubGroup), (a, b));
    }
}
