/// <summary>
/// A reference counter with children: an asset's root counter holds the total and one child per
/// group, a group node one child per sub group. Children are made on first increment and kept.
/// Counts never go below zero.
/// </summary>
public class RefCount
{
    /// <summary>The count of this node.</summary>
    public int count;

    /// <summary>The child nodes by group (root) or sub group (group node).</summary>
    public readonly Dictionary<uint, RefCount> childs = new();

    /// <summary>The total count (the count of this node).</summary>
    public int TotalCount => count;

    /// <summary>Adds <paramref name="val"/> to the total, the group and the sub group, making missing nodes.</summary>
    public void IncRef(uint group, uint subGroup, int val)
    {
        count += val;
        var groupNode = IncGroupRef(group, val);
        IncSubGroupRef(groupNode, subGroup, val);
    }

    /// <summary>Takes <paramref name="val"/> from the total and from the group and sub group nodes
    /// that exist (never below zero); makes no node.</summary>
    public void DecRef(uint group, uint subGroup, int val)
    {
        count = Math.Max(0, count - val);
        if (DecGroupRef(group, val) is { } groupNode)
        {
            DecSubGroupRef(groupNode, subGroup, val);
        }
    }

    /// <summary>The group's count; 0 when the group has none.</summary>
    public int CountInGroup(uint group) => childs.TryGetValue(group, out var node) ? node.count : 0;

    /// <summary>The sub group's count; 0 when the group or the sub group has none.</summary>
    public int CountInSubGroup(uint group, uint subGroup)
        => childs.TryGetValue(group, out var node) && node.childs.TryGetValue(subGroup, out var sub) ? sub.count : 0;

    protected RefCount IncGroupRef(uint group, int val)
    {
        if (!childs.TryGetValue(group, out var node))
        {
            node = new RefCount();
            childs.Add(group, node);
        }
        node.count += val;
        return node;
    }

    protected static void IncSubGroupRef(RefCount groupNode, uint subGroup, int val)
    {
        if (!groupNode.childs.TryGetValue(subGroup, out var node))
        {
            node = new RefCount();
            groupNode.childs.Add(subGroup, node);
        }
        node.count += val;
    }

    protected RefCount? DecGroupRef(uint group, int val)
    {
        if (!childs.TryGetValue(group, out var node))
        {
            return null;
        }
        node.count = Math.Max(0, node.count - val);
        return node;
    }

    protected static void DecSubGroupRef(RefCount groupNode, uint subGroup, int val)
    {
        if (groupNode.childs.TryGetValue(subGroup, out var node))
        {
            node.count = Math.Max(0, node.count - val);
        }
    }
}
