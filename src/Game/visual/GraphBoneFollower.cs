using Orvane.Engine;
using Orvane.Gui;
using Orvane.Skeletal;

/// <summary>
/// Keeps a graph over a bone of a skeletal figure: every late frame it places the graph, within its
/// parent, where the stage camera shows the bone. Sits on the scene object the graph carries.
/// </summary>
internal sealed class GraphBoneFollower : Behaviour
{
    private GuiGraph? _graph;
    private string? _warnedFor;

    public AnimatedSkeleton? Target { get; private set; }

    public string? BoneName { get; private set; }

    /// <summary>Points the follower at a bone and places the graph now.</summary>
    public void Follow(GuiGraph graph, AnimatedSkeleton target, string boneName)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        Target = target ?? throw new ArgumentNullException(nameof(target));
        BoneName = boneName ?? throw new ArgumentNullException(nameof(boneName));
        UpdatePosition();
    }

    /// <summary>Places the graph on the bone now; false when there is nothing to follow.</summary>
    public bool UpdatePosition()
    {
        if (_graph is not { IsDisposed: false, Parent: { } parent } graph || Target is not { IsDestroyed: false } target
            || GuiRoot.Instance is not { } root || BoneName is null)
        {
            return false;
        }
        if (target.GetBoneWorldPosition(BoneName) is not { } world)
        {
            if (_warnedFor != BoneName)
            {
                _warnedFor = BoneName;
                EngineLog.Warning($"{SceneObject.Name}: no bone '{BoneName}' on '{target.SceneObject.Name}' to follow.");
            }
            return false;
        }
        graph.XY = parent.GlobalToLocal(SkeletonUtils.StagePoint(root, world));
        return true;
    }

    protected override void OnLateFrame() => UpdatePosition();
}
