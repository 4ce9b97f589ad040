/*
 * Checks effects that alter a mesh on its way to the renderer. The constructor sets up a camera
 * and a one-triangle mesh, DrawnVertices runs a frame and returns what was drawn, and the tests
 * add PaintLast and DropFirstTriangle to the same object. Effects run in component order on a
 * copy, so the source mesh must stay unchanged. The second test calls them directly with a vertex
 * list.
 */
using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Rendering;

public sealed class MeshEffectTests : IDisposable
{
    private readonly RecordingRenderer _backend = new();
    private readonly ContentEngine _engine;
    private readonly MeshRenderer _renderer;
    private readonly Mesh _mesh = new()
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        Uvs = [new(0, 0), new(1, 0), new(0, 1)],
        Indices = [0, 1, 2],
    };

    public MeshEffectTests()
    {
        _engine = new ContentEngine(_backend);
        new SceneObject("eye").AddComponent<Camera>().OrthographicSize = 5;
        var obj = new SceneObject("mesh");
        _renderer = obj.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.Material = new Material(Shader.Find(Shader.SpriteName)!) { MainTexture = new Texture2D(4, 4) };
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Clears earlier draws first and insists on exactly one, so it can't be used for a frame in
    /// which nothing is drawn.
    /// </summary>
    private Vertex2D[] DrawnVertices()
    {
        _backend.Draws.Clear();
        _engine.Frames(1);
        return Assert.Single(_backend.Draws).Vertices;
    }

    [Fact]
    public void Effects_change_what_is_drawn_in_component_order_but_never_the_mesh_itself()
    {
        var plain = DrawnVertices();
        // A mesh without colours is drawn white.
        Assert.All(plain, v => Assert.Equal(Color.White, v.Color));

        _renderer.SceneObject.AddComponent<PaintLast>().Paint = Color.Red;
        _renderer.SceneObject.AddComponent<DropFirstTriangle>();
        _backend.Draws.Clear();
        _engine.Frames(1);
        Assert.Empty(_backend.Draws); // the second effect removed the only triangle

        SceneObject.Destroy(_renderer.SceneObject.GetComponent<DropFirstTriangle>()!);
        // Without this extra frame the next draw could still include the destroyed effect and come
        // out empty.
        _engine.Frames(1); // destruction completes at the end of the frame
        var painted = DrawnVertices();
        Assert.Equal([Color.White, Color.White, Color.Red], painted.Select(v => v.Color));
        // PaintLast fills in a colour array on the mesh it receives; finding none here shows that
        // it was given a copy.
        Assert.Empty(_mesh.Colors);
        Assert.Equal([0, 1, 2], _mesh.Indices);

        // Drawing again starts from the mesh, not from the last copy.
        _renderer.SceneObject.GetComponent<PaintLast>()!.Paint = Color.Blue;
        Assert.Equal([Color.White, Color.White, Color.Blue], DrawnVertices().Select(v => v.Color));
    }

    [Fact]
    public void A_triangle_list_goes_through_the_mesh_entry_by_default_and_must_be_whole_triangles()
    {
        var obj = _renderer.SceneObject;
        obj.AddComponent<PaintLast>().Paint = Color.Red;
        obj.AddComponent<DropFirstTriangle>();
        // The variables have the interface type because the list overload is a default interface
        // method, which can't be called through the classes.
        IMeshEffect paint = obj.GetComponent<PaintLast>()!, drop = obj.GetComponent<DropFirstTriangle>()!;
        static Vertex2D At(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), Color.Green);
        var triangles = new List<Vertex2D> { At(0, 0), At(1, 0), At(0, 1), At(5, 5), At(6, 5), At(5, 6) };

        paint.ModifyMesh(triangles);
        // The vertices bring their own colours, so PaintLast keeps the green and changes just the
        // last of the six.
        Assert.Equal([Color.Green, Color.Green, Color.Green, Color.Green, Color.Green, Color.Red], triangles.Select(v => v.Color));
        drop.ModifyMesh(triangles);
        // Dropping three indices removes the first triangle's vertices from the list too, and the
        // second moves to the front with its texture coordinates intact.
        Assert.Equal([new(5, 5), new(6, 5), new Vector2(5, 6)], triangles.Select(v => v.Position));
        Assert.Equal(new Vector2(6, 5), triangles[1].TexCoord);

        var broken = new List<Vertex2D> { At(0, 0), At(1, 0) };
        // Two vertices don't form a whole triangle, so the call throws and reports the count it
        // got.
        Assert.Contains("got 2", Assert.Throws<ArgumentException>(() => paint.ModifyMesh(broken)).Message, StringComparison.Ordinal);
    }

    private sealed class PaintLast : Behaviour, IMeshEffect
    {
        public Color Paint { get; set; }

        public void ModifyMesh(Mesh mesh)
        {
            // An empty array means the mesh has no colours. One white entry per vertex is needed
            // before the last can be painted, since [^1] throws on an empty array.
            if (mesh.Colors.Length == 0)
            {
                mesh.Colors = Enumerable.Repeat(Color.White, mesh.Vertices.Length).ToArray();
            }
            mesh.Colors[^1] = Paint;
        }
    }

    private sealed class DropFirstTriangle : Behaviour, IMeshEffect
    {
        /// <summary>
        /// Builds a new index array without the first three entries and leaves the vertices in
        /// place. A mesh with fewer than three indices would make the range throw.
        /// </summary>
        public void ModifyMesh(Mesh mesh) => mesh.Indices = mesh.Indices[3..];
    }
}
