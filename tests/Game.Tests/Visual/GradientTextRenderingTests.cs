/*
 * Renders one frame through a recording backend and reads the vertex colours that GradientText
 * produced. One test goes through a MeshRenderer in the world, where y runs up; the other through
 * a Label on a canvas, where recorded y runs down. In both, the colour follows the height of a
 * vertex within the whole text.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class GradientTextRenderingTests
{
    [Fact]
    public void A_mesh_renderer_draws_its_text_through_the_gradient()
    {
        var backend = new Orvane.Engine.Tests.Rendering.RecordingRenderer();
        using var engine = new HeadlessEngine(backend);
        new SceneObject("eye").AddComponent<Camera>();
        var obj = new SceneObject("label");
        var renderer = obj.AddComponent<MeshRenderer>();
        // One vertex lies at y = 0 and two at y = 10, so the triangle touches just the two ends of
        // the gradient.
        var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(1f, 10f, 0f), new(0f, 10f, 0f)], Uvs = new Vector2[3] };
        mesh.Indices = [0, 1, 2];
        renderer.Mesh = mesh;
        renderer.Material = new Material(Shader.Find(Shader.SpriteName)!) { MainTexture = new Texture2D(4, 4) };
        obj.AddComponent<GradientText>();

        engine.Frame();

        var drawn = Assert.Single(backend.Draws).Vertices;
        // With no colours set, the defaults apply: black at the bottom (y = 0) and white at the
        // top (y = 10).
        Assert.Equal([(0, 0, 0, 255), (255, 255, 255, 255), (255, 255, 255, 255)], drawn.Select(v => ((int)v.Color.R8, (int)v.Color.G8, (int)v.Color.B8, (int)v.Color.A8)));
        Assert.Empty(mesh.Colors); // the renderer coloured a copy
    }

    [Fact]
    public void A_canvas_label_draws_its_glyphs_from_the_top_colour_down_to_the_bottom_colour()
    {
        var backend = new Orvane.Engine.Tests.Rendering.RecordingRenderer();
        using var engine = new HeadlessEngine(backend);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var obj = new SceneObject("title");
        obj.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        obj.AddComponent<RectTransform>().Size = new Vector2(120f, 60f);
        var label = obj.AddComponent<Label>();
        (label.Text, label.FontSize) = ("AB\nCD\nEF", 16f);
        var gradient = obj.AddComponent<GradientText>();
        gradient.topColor = new Color32(255, 200, 0, 255);

        engine.Frame();

        // Screen y runs down: the first line is the top colour, the last the bottom colour.
        var drawn = backend.Draws.SelectMany(d => d.Vertices).OrderBy(v => v.Position.Y).ToList();
        // Six letters with four vertices each; the line breaks add none.
        Assert.Equal(24, drawn.Count);
        Assert.Equal((255, 200, 0, 255), Bytes(drawn[0].Color));
        Assert.Equal((0, 0, 0, 255), Bytes(drawn[^1].Color));
        // Going down, red and green may stay equal or fall but not rise. A gradient restarted on
        // each line would break this, as the second line would jump back to the top colour. Blue
        // is 0 at both ends and needs no check.
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.True(p.First.Color.R8 >= p.Second.Color.R8 && p.First.Color.G8 >= p.Second.Color.G8));
        Assert.Contains(drawn, v => v.Color.R8 is > 0 and < 255);

        var triangles = new List<Vertex2D>();
        // The overload taking a vertex list is not supported and throws. The cast calls it through
        // the IMeshEffect interface.
        Assert.Throws<NotImplementedException>(() => ((IMeshEffect)gradient).ModifyMesh(triangles));
    }

    private static (int, int, int, int) Bytes(Color c) => (c.R8, c.G8, c.B8, c.A8);
}
