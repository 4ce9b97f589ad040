using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

// Reused buffers a widget fills with its quads (local units, y up) before they become its mesh.
internal sealed class WidgetGeometry
{
    public List<Vector3> Vertices { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<Color> Colors { get; } = [];

    public List<int> Indices { get; } = [];

    public List<MeshSection> Sections { get; } = [];

    public void Clear()
    {
        Vertices.Clear();
        Uvs.Clear();
        Colors.Clear();
        Indices.Clear();
        Sections.Clear();
    }

    /// <summary>Starts a run of quads drawn with one picture; an empty previous run is dropped.</summary>
    public void BeginSection(Texture? texture, IFont? font = null, int glyphPage = -1)
    {
        if (Sections.Count > 0 && Sections[^1].IndexCount == 0)
        {
            Sections.RemoveAt(Sections.Count - 1);
        }
        Sections.Add(new MeshSection(texture, font, glyphPage, Indices.Count, 0));
    }

    /// <summary>A quad over <paramref name="rect"/> (y up) sampling <paramref name="uv"/> (v down: its top edge at the rectangle's top).</summary>
    public void Quad(RectF rect, RectF uv, Color color)
    {
        if (Sections.Count == 0)
        {
            BeginSection(null);
        }
        var first = Vertices.Count;
        Vertices.Add(new Vector3(rect.XMin, rect.YMax, 0f));
        Vertices.Add(new Vector3(rect.XMax, rect.YMax, 0f));
        Vertices.Add(new Vector3(rect.XMax, rect.YMin, 0f));
        Vertices.Add(new Vector3(rect.XMin, rect.YMin, 0f));
        Uvs.Add(new Vector2(uv.XMin, uv.YMin));
        Uvs.Add(new Vector2(uv.XMax, uv.YMin));
        Uvs.Add(new Vector2(uv.XMax, uv.YMax));
        Uvs.Add(new Vector2(uv.XMin, uv.YMax));
        for (var i = 0; i < 4; i++)
        {
            Colors.Add(color);
        }
        Indices.Add(first);
        Indices.Add(first + 1);
        Indices.Add(first + 2);
        Indices.Add(first);
        Indices.Add(first + 2);
        Indices.Add(first + 3);
        var last = Sections[^1];
        Sections[^1] = last with { IndexCount = last.IndexCount + 6 };
    }
}
