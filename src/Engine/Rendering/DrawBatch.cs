using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

// Reused vertex and index buffers for one renderer's triangles.
internal sealed class DrawBatch
{
    public List<Vertex2D> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void Quad(Vertex2D topLeft, Vertex2D topRight, Vertex2D bottomRight, Vertex2D bottomLeft)
    {
        var first = Vertices.Count;
        Vertices.Add(topLeft);
        Vertices.Add(topRight);
        Vertices.Add(bottomRight);
        Vertices.Add(bottomLeft);
        // One Add per index: a collection expression here would build an array per quad.
        var indices = Indices;
        indices.Add(first);
        indices.Add(first + 1);
        indices.Add(first + 2);
        indices.Add(first);
        indices.Add(first + 2);
        indices.Add(first + 3);
    }
}
