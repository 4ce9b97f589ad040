/*
 * Checks small scene helpers one by one: the text gradient, transform reset, visibility by scale,
 * the spinner and the hero that walks to a coin. The gradient tests call ModifyMesh directly on
 * built meshes, while the spinner and the hero run through engine frames at 60 per second. Time
 * scale and input are static, so Dispose puts them back before the next test.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Host;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class SceneComponentTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Input.Feed(new InputSnapshot());
        _engine.Dispose();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _engine.Frame();
        }
    }

    /// <summary>
    /// The order of the arguments is the order of the vertices, so a test can pick out a vertex by
    /// its index.
    /// </summary>
    private static Mesh MeshAt(params float[] heights) => new()
    {
        Vertices = heights.Select(y => new Vector3(y * 0.3f, y, 0f)).ToArray(),
        Uvs = new Vector2[heights.Length],
    };

    /// <summary>
    /// Compares colours as whole bytes, which also pins down the rounding.
    /// </summary>
    private static (byte, byte, byte, byte) Bytes(Color c) => (c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Channels are blended by height and cut down, not rounded. At height 2.5 the top colour
    /// weighs 0.25: red is 63.75, so 63; blue 191.25, so 191; alpha 63.75 + 96 = 159.75, so 159.
    /// </summary>
    public static TheoryData<byte[]?, byte[]?, float, byte[]> Gradients => new()
    {
        // top, bottom (null: the defaults), probe height in a mesh spanning 0..10, expected RGBA
        { null, null, 0f, [0, 0, 0, 255] },
        { null, null, 5f, [127, 127, 127, 255] },
        { null, null, 10f, [255, 255, 255, 255] },
        { [255, 0, 0, 255], [0, 0, 255, 128], 2.5f, [63, 0, 191, 159] },
        { [0, 0, 0, 255], [255, 255, 255, 255], 7.5f, [63, 63, 63, 255] },
    };

    [Theory]
    [MemberData(nameof(Gradients))]
    public void The_gradient_runs_from_the_bottom_colour_at_the_lowest_vertex_to_the_top_colour_at_the_highest(byte[]? top, byte[]? bottom, float y, byte[] expected)
    {
        var gradient = new SceneObject("label").AddComponent<GradientText>();
        if (top is not null)
        {
            gradient.topColor = new Color32(top[0], top[1], top[2], top[3]);
        }
        if (bottom is not null)
        {
            gradient.bottomColor = new Color32(bottom[0], bottom[1], bottom[2], bottom[3]);
        }
        // The highest vertex comes first and the lowest last, so the range has to come from the
        // heights and not from the order. The probe is vertex 1.
        var mesh = MeshAt(10f, y, 0f);

        gradient.ModifyMesh(mesh);

        Assert.Equal(3, mesh.Colors.Length);
        Assert.Equal((expected[0], expected[1], expected[2], expected[3]), Bytes(mesh.Colors[1]));
        Assert.Equal(Bytes(Color.FromBytes(gradient.topColor.R, gradient.topColor.G, gradient.topColor.B, gradient.topColor.A)), Bytes(mesh.Colors[0]));
    }

    [Fact]
    public void The_gradient_leaves_meshes_alone_while_inactive_or_empty_and_colours_a_flat_mesh_at_the_bottom()
    {
        var obj = new SceneObject("label");
        var gradient = obj.AddComponent<GradientText>();
        // A disabled component and an inactive object are tried separately, as either alone must
        // keep the mesh uncoloured.
        gradient.Enabled = false;
        var mesh = MeshAt(0f, 10f);
        gradient.ModifyMesh(mesh);
        Assert.Empty(mesh.Colors);

        gradient.Enabled = true;
        obj.SetActive(false);
        gradient.ModifyMesh(mesh);
        Assert.Empty(mesh.Colors);

        obj.SetActive(true);
        var empty = new Mesh();
        gradient.ModifyMesh(empty);
        Assert.Empty(empty.Colors);

        // With all vertices at one height the span is zero and gives no ratio to blend by; the
        // default bottom colour, black, is expected.
        var flat = MeshAt(4f, 4f);
        gradient.ModifyMesh(flat);
        Assert.All(flat.Colors, c => Assert.Equal((byte)0, c.R8));
    }

    [Fact]
    public void Reset_transformation_zeroes_the_world_position_and_clears_local_rotation_and_scale()
    {
        var parent = new SceneObject("parent");
        // The parent is moved and scaled so that world and local position differ: a zero local
        // position would leave the child at (5, -2, 3).
        parent.Transform.Position = new Vector3(5f, -2f, 3f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        child.Transform.LocalScale = new Vector3(3f, 0f, 1f);

        child.Transform.ResetTransformation();

        // The zero world position is reached through the parent, as local (-2.5, 1, -1.5), so a
        // small rounding error is allowed; rotation and scale are local and must be exact.
        Assert.True(child.Transform.Position.Length() < 1e-5f);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Set_visible_activates_the_object_and_shows_or_hides_it_by_scale(bool active, bool visible)
    {
        var obj = new SceneObject("icon");
        obj.SetActive(active);
        // Neither zero nor one, so both outcomes need a write; showing sets scale one and does not
        // bring back 0.5.
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        obj.SetVisible(visible);

        // Hiding leaves the object active too: visibility lies in the scale alone.
        Assert.True(obj.ActiveSelf);
        Assert.Equal(visible ? Vector3.One : Vector3.Zero, obj.Transform.LocalScale);
        Assert.Equal(visible, obj.IsVisible());
    }

    /// <summary>
    /// The limit lies between 1e-6 and 1e-4. One axis away from zero is enough, and a negative
    /// scale counts as visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(1e-6f, 0f, 0f, false)]
    [InlineData(1e-4f, 0f, 0f, true)]
    [InlineData(0f, 0f, -1f, true)]
    public void Is_visible_counts_a_nearly_zero_scale_as_hidden(float x, float y, float z, bool visible)
    {
        var obj = new SceneObject("icon");
        obj.Transform.LocalScale = new Vector3(x, y, z);

        Assert.Equal(visible, obj.IsVisible());
    }

    [Theory]
    [InlineData(1f, 70f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0f, 20f)]
    public void Rotate_turns_about_y_at_a_hundred_degrees_per_second_of_game_time(float timeScale, float expectedY)
    {
        var obj = new SceneObject("spinner");
        obj.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var rotate = obj.AddComponent<Rotate>();
        Time.TimeScale = timeScale;

        // 30 frames are 0.5 s, so the turn is 50 degrees times the time scale, added to the
        // starting 20: 70, 45 or 20.
        Frames(30);

        Assert.Equal(expectedY, rotate.angle.Y, 2);
        Assert.Equal(10f, rotate.angle.X, 2);
        var euler = obj.Transform.EulerAngles;
        Assert.Equal(expectedY, euler.Y, 2);
        Assert.Equal(10f, euler.X, 2);
    }

    [Fact]
    public void Hero_walks_to_the_coin_only_while_d_is_held_and_lands_on_it()
    {
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(3f, 4f, 9f);
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(0f, 0f, 2f);
        var walker = hero.AddComponent<Hero>();

        // Without the key even z keeps its 2; the coin is found all the same.
        Frames(10);
        Assert.Same(coin, walker.coinObject);
        Assert.Equal(new Vector3(0f, 0f, 2f), hero.Transform.Position);

        var held = new InputSnapshot();
        held.SetKey(Key.D, true);
        Input.Feed(held);
        Frames(30); // 5 units per second: half of the 5 units to the coin
        // The distance counts x and y only: (3, 4) is 5 units away, and 2.5 of them lead to (1.5,
        // 2). Moving also sets z to 0, whatever the z of hero and coin.
        Assert.Equal(1.5f, hero.Transform.Position.X, 3);
        Assert.Equal(2f, hero.Transform.Position.Y, 3);
        Assert.Equal(0f, hero.Transform.Position.Z);

        Input.Feed(new InputSnapshot());
        Frames(10);
        Assert.Equal(1.5f, hero.Transform.Position.X, 3);

        Input.Feed(held);
        // 40 frames would cover 3.33 units with only 2.5 left, so the hero must stop on the coin
        // and not run past it.
        Frames(40);
        Assert.Equal(new Vector3(3f, 4f, 0f), hero.Transform.Position);
    }

    [Fact]
    public void Hero_without_a_coin_says_so_and_stays_put()
    {
        // Capturing starts before the hero exists, so a warning is caught however early it comes.
        using var log = new LogCapture();
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(1f, 1f, 1f);
        hero.AddComponent<Hero>();
        var held = new InputSnapshot();
        held.SetKey(Key.D, true);
        // The key is held, so the hero stays put for want of a coin and not for want of input.
        Input.Feed(held);

        Frames(5);

        Assert.Equal(new Vector3(1f, 1f, 1f), hero.Transform.Position);
        Assert.Contains(log.Entries, e => e.Level == LogCapture.Warning && e.Text.Contains("\"coin\""));
    }
}
