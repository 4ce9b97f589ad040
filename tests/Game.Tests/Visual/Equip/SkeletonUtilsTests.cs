/*
 * Tests SkeletonUtils: tinting a skeleton, finding a bone in UI root coordinates and pinning a
 * scene object to a bone inside a UI container. CentredHero places the figure so that expected
 * positions are whole pixels. World y is negated on the way to the UI, which explains the sign
 * changes in the expected values.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Skeletal;

namespace Orvane.Game.Tests.Visual.Equip;

public sealed class SkeletonUtilsTests : IDisposable
{
    private readonly FigureStage _stage = new();

    public void Dispose() => _stage.Dispose();

    // The stage camera shows one world unit per pixel with world y = −screen y: a figure at
    // (540, −960) with one skeleton pixel per unit stands in the middle of the 1080 × 1920 stage.
    private AnimatedSkeleton CentredHero()
    {
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.PixelsPerUnit = 1f;
        figure.Initialize(SkeletonAsset.LoadFile(FigureStage.HeroFile));
        figure.Transform.Position = new Vector3(540f, -960f, 0f);
        return figure;
    }

    [Fact]
    public void SetColor_divides_each_component_by_255()
    {
        var figure = _stage.Hero();
        SkeletonUtils.SetColor(figure, new Color(255f, 128f, 0f, 255f));

        var color = figure.Skeleton!.Color;
        Assert.Equal(1f, color.R, 0.00001f);
        // The colour is given on a 0 to 255 scale: 128 / 255 = 0.50196.
        Assert.Equal(0.50196f, color.G, 0.00001f);
        Assert.Equal(0f, color.B, 0.00001f);
        Assert.Equal(1f, color.A, 0.00001f);
    }

    [Fact]
    public void GetBoneWorldPosition_gives_the_bone_in_root_coordinates()
    {
        var figure = CentredHero();

        // World (540, −960) becomes (540, 960) in root coordinates once y is negated.
        Assert.Equal(new Vector2(540f, 960f), SkeletonUtils.GetBoneWorldPosition(figure, "root"));
        // "hip" is 58 pixels above the root: up on the stage is a smaller y.
        var hip = SkeletonUtils.GetBoneWorldPosition(figure, "hip");
        Assert.Equal(540f, hip.X, 0.01f);
        // 960 − 58 = 902.
        Assert.Equal(902f, hip.Y, 0.01f);
    }

    /// <summary>
    /// The first three rows have a figure but an unknown, empty or null bone name; the last has a
    /// valid name but no figure. All must give zero without throwing.
    /// </summary>
    [Theory]
    [InlineData(true, "tail")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    [InlineData(false, "root")]
    public void GetBoneWorldPosition_is_zero_for_a_missing_figure_or_bone(bool withFigure, string? bone)
    {
        var figure = withFigure ? CentredHero() : null;
        Assert.Equal(Vector2.Zero, SkeletonUtils.GetBoneWorldPosition(figure!, bone!));
    }

    [Fact]
    public void AttachmentToBone_keeps_a_graph_on_the_bone_and_a_second_call_replaces_it()
    {
        var holder = new SceneObject("holder");
        var figure = CentredHero();
        // AttachmentToBone receives the holder and looks for the figure beneath it, so the figure
        // has to be its child.
        figure.Transform.SetParent(holder.Transform);
        var container = new GuiComponent { Name = "panel" };
        // An offset away from the origin shows that the bone position is converted into the
        // container's own coordinates.
        container.SetXY(100f, 200f);
        _stage.Root.AddChild(container);
        var first = new SceneObject("sparkle");

        SkeletonUtils.AttachmentToBone("root", container, holder, first, "fx");
        _stage.Frames(1);

        var graph = Assert.IsType<GuiGraph>(container.GetChild("fx"));
        Assert.Same(first, graph.NativeObject);
        // Root position (540, 960) less the container's (100, 200) gives (440, 760).
        Assert.Equal(new Vector2(440f, 760f), graph.XY);
        // Moves the figure 10 right and 20 down on the stage, since world y runs up. After the
        // next frame the graph follows to (450, 780) without a new call.
        figure.Transform.Position += new Vector3(10f, -20f, 0f);
        _stage.Frames(1);
        Assert.Equal(new Vector2(450f, 780f), graph.XY);

        var second = new SceneObject("glow");
        // Reusing the name "fx" in the same container is what makes this call a replacement.
        SkeletonUtils.AttachmentToBone("root", container, holder, second, "fx");
        _stage.Frames(1);

        // Replacing disposes the old graph and also destroys the scene object it carried, so a
        // caller must not keep using first.
        Assert.True(graph.IsDisposed);
        Assert.True(first.IsDestroyed);
        Assert.Single(container.Children, c => c.Name == "fx");
        Assert.Same(second, container.GetChild<GuiGraph>("fx")!.NativeObject);
    }

    [Fact]
    public void AttachmentToBone_without_a_figure_under_the_target_names_it()
    {
        var container = new GuiComponent();
        _stage.Root.AddChild(container);
        var error = Assert.Throws<ArgumentException>(() =>
            SkeletonUtils.AttachmentToBone("root", container, new SceneObject("empty"), new SceneObject("fx"), "fx"));
        Assert.Contains("'empty'", error.Message, StringComparison.Ordinal);
    }
}
