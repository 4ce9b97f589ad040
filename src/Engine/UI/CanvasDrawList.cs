using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.UI;

// A canvas's triangles in canvas-local units (y up), grouped into draw commands, rebuilt only when
// something in the canvas changed; each frame only maps the vertices to pixels and draws.
internal sealed class CanvasDrawList
{
    private readonly List<Vector2> _positions = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private readonly List<CanvasDrawCommand> _commands = [];
    private Vertex2D[] _pixels = [];
    private int _pixelsFor = -1;

    public int VertexCount => _positions.Count;

    public IReadOnlyList<CanvasDrawCommand> Commands => _commands;

    public void Clear()
    {
        _positions.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _commands.Clear();
        _pixelsFor = -1;
    }

    /// <summary>Starts a clip; returns its command, for <see cref="SetClip"/>.</summary>
    public int PushClip(RectF localBounds)
    {
        _commands.Add(CanvasDrawCommand.Clip(localBounds));
        return _commands.Count - 1;
    }

    /// <summary>Moves the clip that <paramref name="command"/> starts (its bounds are mapped to pixels when drawing).</summary>
    public void SetClip(int command, RectF localBounds) => _commands[command] = CanvasDrawCommand.Clip(localBounds);

    public void PopClip() => _commands.Add(CanvasDrawCommand.Unclip());

    /// <summary>Appends a widget's built mesh, carried into canvas space by <paramref name="toCanvas"/>; returns its first vertex (-1: nothing drawn).</summary>
    public int Add(Widget widget, Matrix4x4 toCanvas, Color tint)
    {
        var mesh = widget.BuiltMesh;
        var sections = widget.Sections;
        if (mesh.Indices.Length == 0 || sections.Length == 0)
        {
            return -1;
        }
        var firstVertex = _positions.Count;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], toCanvas);
            _positions.Add(new Vector2(p.X, p.Y));
            _uvs.Add(mesh.Uvs[i]);
            _colors.Add(colors.Length == 0 ? tint : colors[i] * tint);
        }
        var material = widget.Material;
        foreach (var section in sections)
        {
            // Vertices of one command are contiguous; indices count from the command's first vertex.
            var joined = _commands.Count > 0 && _commands[^1] is { IsClip: false, IsUnclip: false } last
                && last.Section.SamePicture(section) && ReferenceEquals(last.Material, material);
            if (!joined)
            {
                _commands.Add(CanvasDrawCommand.Triangles(section with { FirstIndex = _indices.Count, IndexCount = 0 }, firstVertex, material));
            }
            var command = _commands[^1];
            var baseVertex = firstVertex - command.FirstVertex;
            var end = section.FirstIndex + section.IndexCount;
            for (var i = section.FirstIndex; i < end; i++)
            {
                _indices.Add(baseVertex + mesh.Indices[i]);
            }
            _commands[^1] = command with
            {
                Section = command.Section with { IndexCount = command.Section.IndexCount + section.IndexCount },
                VertexCount = firstVertex + vertices.Length - command.FirstVertex,
            };
        }
        return firstVertex;
    }

    /// <summary>Rewrites the vertices a widget added at <paramref name="firstVertex"/> from its mesh, whose triangles are unchanged.</summary>
    public void Repaint(Widget widget, int firstVertex, Matrix4x4 toCanvas, Color tint)
    {
        var mesh = widget.BuiltMesh;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], toCanvas);
            _positions[firstVertex + i] = new Vector2(p.X, p.Y);
            _uvs[firstVertex + i] = mesh.Uvs[i];
            _colors[firstVertex + i] = colors.Length == 0 ? tint : colors[i] * tint;
        }
        _pixelsFor = -1;
    }

    /// <summary>Rewrites only the positions of the vertices a widget added at <paramref name="firstVertex"/>: it moved, its mesh is unchanged.</summary>
    public void Move(Widget widget, int firstVertex, Matrix4x4 toCanvas)
    {
        var vertices = widget.BuiltMesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], toCanvas);
            _positions[firstVertex + i] = new Vector2(p.X, p.Y);
        }
        _pixelsFor = -1;
    }

    /// <summary>Draws the list; <paramref name="toPixels"/> maps canvas-local points to screen pixels (y down).</summary>
    public void Draw(IRenderer renderer, in CanvasMapping toPixels, bool remap)
    {
        if (_commands.Count == 0)
        {
            return;
        }
        if (_pixels.Length < _positions.Count)
        {
            _pixels = new Vertex2D[Math.Max(_positions.Count, _pixels.Length * 2)];
            _pixelsFor = -1;
        }
        if (remap || _pixelsFor != _positions.Count)
        {
            for (var i = 0; i < _positions.Count; i++)
            {
                _pixels[i] = new Vertex2D(toPixels.Map(_positions[i]), _uvs[i], _colors[i]);
            }
            _pixelsFor = _positions.Count;
        }
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices);
        var glyphs = renderer as IGlyphMeshRenderer;
        var clips = 0;
        try
        {
            foreach (var command in _commands)
            {
                if (command.IsClip)
                {
                    renderer.PushScissor(toPixels.Bounds(command.ClipBounds));
                    clips++;
                    continue;
                }
                if (command.IsUnclip)
                {
                    renderer.PopScissor();
                    clips--;
                    continue;
                }
                var s = command.Section;
                var vertices = _pixels.AsSpan(command.FirstVertex, command.VertexCount);
                var slice = indices.Slice(s.FirstIndex, s.IndexCount);
                if (s.IsGlyphs)
                {
                    glyphs?.DrawGlyphTriangles(s.Font, s.GlyphPage, vertices, slice);
                }
                else if (s.Texture is not { IsReleased: true })
                {
                    renderer.DrawTriangles(s.Texture, vertices, slice, Rendering.Renderer.DissolveOf(command.Material));
                }
            }
        }
        finally
        {
            for (; clips > 0; clips--)
            {
                renderer.PopScissor();
            }
        }
    }
}
