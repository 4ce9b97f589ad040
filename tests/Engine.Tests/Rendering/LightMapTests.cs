/*
 * Checks that renderers are tinted by one colour taken from their light map. The constructor sets
 * up a camera and a static list of two light maps, the second holding a 2 × 2 texture with a
 * different colour in each pixel. Tests assign an index and a scale and offset to a renderer, run
 * frames, and read the vertex colours from the recorded draws. Others cover defaults, shutdown and
 * loading from a description.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Rendering;

public sealed class LightMapTests : IDisposable
{
    private readonly RecordingRenderer _backend = new();
    private readonly ContentEngine _engine;
    private readonly Texture2D _picture = new(4, 4) { Name = "picture" };

    public LightMapTests()
    {
        _engine = new ContentEngine(_backend);
        new SceneObject("eye").AddComponent<Camera>();
        // Rows from the top: red, green / blue, grey; v = 0 is the bottom row.
        var colours = new Texture2D(2, 2) { Name = "light" };
        colours.SetPixel(0, 0, Color.Red);
        colours.SetPixel(1, 0, Color.Green);
        colours.SetPixel(0, 1, Color.Blue);
        colours.SetPixel(1, 1, Color.FromBytes(128, 128, 128));
        // Entry 0 has no colour map and entry 1 has the texture, so the index chooses between the
        // unlit and the lit case.
        LightMapSettings.LightMaps = [new LightMapData(), new LightMapData { ColorMap = colours }];
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Holds index, scale (x, y) with offset (z, w), and the expected light. The sample point is
    /// centre × scale + offset: with 0.5, 0.5, -0.2, 0.5 it is (0.05, 0.75), the top left pixel,
    /// red. A scale of 0 makes the offset itself the sample point.
    /// </summary>
    public static TheoryData<int, Vector4, Color> Lighting => new()
    {
        { -1, new Vector4(1, 1, 0, 0), Color.White },
        { 0, new Vector4(1, 1, 0, 0), Color.White }, // an entry without a colour map
        { 2, new Vector4(1, 1, 0, 0), Color.White }, // past the list
        { 1, new Vector4(1, 1, 0, 0), Color.Green }, // centre (0.5, 0.5): top right
        { 1, new Vector4(0, 0, 0.25f, 0.25f), Color.Blue },
        { 1, new Vector4(0, 0, 0.75f, 0.25f), Color.FromBytes(128, 128, 128) },
        { 1, new Vector4(0.5f, 0.5f, -0.2f, 0.5f), Color.Red },
        { 1, new Vector4(0, 0, -3f, 7f), Color.Red }, // clamped to the edges
    };

    [Theory]
    [MemberData(nameof(Lighting))]
    public void A_lit_renderer_is_multiplied_by_its_light_map_colour_at_its_centre(int index, Vector4 scaleOffset, Color light)
    {
        var sprite = new SceneObject("lit").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(_picture, new SpriteRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f, "lit");
        // A tint other than white shows that the light is multiplied in and does not replace the
        // renderer's colour.
        sprite.Color = new Color(1f, 0.5f, 1f, 0.5f);
        sprite.LightMapIndex = index;
        sprite.LightMapScaleOffset = scaleOffset;

        _engine.Frames(1);

        var expected = sprite.Color * light;
        Assert.All(Assert.Single(_backend.Draws).Vertices, v => Assert.Equal(expected, v.Color));
    }

    [Fact]
    public void Mesh_and_particle_renderers_take_their_light_map_colour_too()
    {
        var mesh = new SceneObject("mesh").AddComponent<MeshRenderer>();
        mesh.Material = new Material(Shader.Find(Shader.DissolveName)!) { MainTexture = _picture };
        // All UVs are zero, which as a sample point would give the blue bottom left pixel. The
        // green expected below comes from the point (0.5, 0.5), so the mesh's UVs don't decide the
        // light.
        mesh.Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Uvs = new Vector2[3], Indices = [0, 1, 2] };
        var particles = new SceneObject("sparks").AddComponent<ParticleSystem>();
        (particles.StartColor, particles.EndColor, particles.EmissionRate, particles.StartLifetime) = (Color.White, Color.White, 100f, 10f);
        // Start and end colours are white, so ageing doesn't alter the colour and any tint comes
        // from the light map.
        particles.Play();
        foreach (var renderer in new Renderer[] { mesh, particles })
        {
            renderer.LightMapIndex = 1;
        }

        _engine.Frames(3);

        // Guards the check below, which would pass without testing anything if there were no
        // particle vertices.
        Assert.True(particles.ParticleCount > 0);
        // The last two draws are those of the final frame, one for each renderer.
        var last = _backend.Draws.TakeLast(2).ToArray();
        Assert.All(last, draw => Assert.All(draw.Vertices, v => Assert.Equal(Color.Green, v.Color)));
    }

    [Fact]
    public void Renderers_start_unlit_and_the_light_maps_are_cleared_at_shutdown()
    {
        var renderer = new SceneObject("plain").AddComponent<MeshRenderer>();
        // An index of -1 means no light map, and the default scale and offset leave coordinates
        // unchanged.
        Assert.Equal(-1, renderer.LightMapIndex);
        Assert.Equal(new Vector4(1, 1, 0, 0), renderer.LightMapScaleOffset);
        LightMapSettings.Mode = LightMapMode.CombinedDirectional;

        _engine.Dispose();

        // The light map settings are static, so without this reset they would leak into the next
        // engine.
        Assert.Empty(LightMapSettings.LightMaps);
        Assert.Equal(LightMapMode.NonDirectional, LightMapSettings.Mode);
    }

    [Fact]
    public void A_description_gives_a_renderer_its_light_map()
    {
        // The keys are the underscored field names, and the four numbers fill scale x, scale y,
        // offset x and offset y in that order.
        var obj = SceneObjectJson.Create("""
            { "name": "lit", "components": [{ "type": "Orvane.Engine.Rendering.MeshRenderer, Orvane.Engine", "fields": { "_lightMapIndex": 1, "_lightMapScaleOffset": [0.5, 0.25, 0, 0.5] } }] }
            """);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        Assert.Equal((1, new Vector4(0.5f, 0.25f, 0f, 0.5f)), (renderer.LightMapIndex, renderer.LightMapScaleOffset));
    }
}
