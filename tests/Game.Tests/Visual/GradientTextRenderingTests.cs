using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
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
        var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(1f, 10f, 0f), new(0f, 10f, 0f)], Uvs = new Vector2[3] };
        mesh.Indices = [0, 1, 2];
        renderer.Mesh = mesh;
        renderer.Material = new Material(Shader.Find(Shader.SpriteName)!) { MainTexture = new Texture2D(4, 4) };
        obj.AddComponent<GradientText>();

        engine.Frame();

        var drawn = Assert.Single(backend.Draws).Vertices;
        Assert.Equal([(0, 0, 0, 255), (255, 255, 255, 255), (255, 255, 255, 255)], drawn.Select(v => ((int)v.Color.R8, (int)v.Color.G8, (int)v.Color.B8, (int)v.Color.A8)));
        Assert.Empty(mesh.Colors); // the renderer coloured a copy
    }
}
