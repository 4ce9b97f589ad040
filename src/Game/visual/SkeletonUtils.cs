using System.Numerics;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Skeletal;
using Color = Orvane.Engine.Color;

/// <summary>Script helpers around skeletal figures: bone followers inside the UI, bone positions in UI coordinates, tint.</summary>
public sealed class SkeletonUtils
{
    /// <summary>
    /// Shows <paramref name="attachment"/> in a graph named <paramref name="objName"/> inside
    /// <paramref name="Container"/> that follows bone <paramref name="boneName"/> of the figure found
    /// down the first-child chain under <paramref name="target"/>; an earlier graph of that name is disposed.
    /// </summary>
    /// <exception cref="ArgumentException">No skeletal figure down the first-child chain under <paramref name="target"/>.</exception>
    public static void AttachmentToBone(string boneName, GuiComponent Container, SceneObject target, SceneObject attachment, string objName)
    {
        ArgumentNullException.ThrowIfNull(Container);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(attachment);
        ArgumentNullException.ThrowIfNull(objName);
        var figure = FindFigureBelow(target)
            ?? throw new ArgumentException($"SkeletonUtils.AttachmentToBone: no skeletal figure down the first children of '{target.Name}'.", nameof(target));
        if (Container.GetChild(objName) is GuiGraph previous)
        {
            Container.RemoveChild(previous, dispose: true);
        }
        var graph = new GuiGraph { Name = objName };
        graph.SetNativeObject(attachment);
        var follower = attachment.AddComponent<GraphBoneFollower>();
        Container.AddChild(graph);
        follower.Follow(graph, figure, boneName);
    }

    /// <summary>The bone's position in the UI root's coordinates, or (0, 0) without a figure, bone name or such a bone.</summary>
    public static Vector2 GetBoneWorldPosition(AnimatedSkeleton animation, string boneName)
    {
        if (animation is null || string.IsNullOrEmpty(boneName) || animation.Skeleton?.FindBone(boneName) is null)
        {
            return Vector2.Zero;
        }
        animation.Skeleton.ComputeWorldTransforms();
        var world = animation.GetBoneWorldPosition(boneName)!.Value;
        var root = GuiRoot.Instance;
        if (root is null)
        {
            return Vector2.Zero;
        }
        return root.GlobalToLocal(StagePoint(root, world));
    }

    /// <summary>Tints the skeleton with <paramref name="color"/> given in 0 to 255 per component.</summary>
    public static void SetColor(AnimatedSkeleton animation, Color color)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var skeleton = animation.Skeleton
            ?? throw new InvalidOperationException($"SkeletonUtils.SetColor: the skeleton of '{animation.SceneObject.Name}' is not loaded yet.");
        skeleton.Color = new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
    }

    // Screen pixels of a world point as the stage camera shows it; the engine's screen points are already y-down like the stage.
    internal static Vector2 StagePoint(GuiRoot root, Vector3 world)
    {
        var screen = root.StageCamera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static AnimatedSkeleton? FindFigureBelow(SceneObject target)
    {
        var node = target.Transform;
        while (node.ChildCount > 0)
        {
            node = node.GetChild(0);
            if (node.SceneObject.GetComponent<AnimatedSkeleton>() is { } figure)
            {
                return figure;
            }
        }
        return null;
    }
}
