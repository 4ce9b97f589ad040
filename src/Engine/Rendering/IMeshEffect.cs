using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A component that changes what a <see cref="MeshRenderer"/> or an interface widget on the same
/// scene object draws. Each time the renderer draws (a widget: each time its mesh is built), it
/// hands its effects, in component order, a copy of its mesh; the renderer's own
/// <see cref="MeshRenderer.Mesh"/> is never changed. An effect may rewrite any of the copy's arrays
/// but must leave them consistent (one uv and, when given, one colour per vertex).
/// </summary>
public interface IMeshEffect
{
    /// <summary>Changes <paramref name="mesh"/>, the copy about to be drawn.</summary>
    void ModifyMesh(Mesh mesh);

    /// <summary>
    /// Changes <paramref name="triangles"/>, flat vertices three per triangle, in place. By default
    /// the list goes through <see cref="ModifyMesh(Mesh)"/> as a mesh of those triangles and comes
    /// back as the triangles the effect left. Refuses a list that is not whole triangles.
    /// </summary>
    void ModifyMesh(List<Vertex2D> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException($"{this}: a triangle list holds three vertices per triangle, got {triangles.Count}.", nameof(triangles));
        }
        var count = triangles.Count;
        var mesh = new Mesh
        {
            Vertices = new Vector3[count],
            Uvs = new Vector2[count],
            Colors = new Color[count],
            Indices = new int[count],
        };
        for (var i = 0; i < count; i++)
        {
            var v = triangles[i];
            (mesh.Vertices[i], mesh.Uvs[i], mesh.Colors[i], mesh.Indices[i]) = (new Vector3(v.Position, 0f), v.TexCoord, v.Color, i);
        }
        ModifyMesh(mesh);
        triangles.Clear();
        foreach (var i in mesh.Indices)
        {
            var p = mesh.Vertices[i];
            triangles.Add(new Vertex2D(new Vector2(p.X, p.Y), mesh.Uvs[i], mesh.Colors.Length == 0 ? Color.White : mesh.Colors[i]));
        }
    }
}
