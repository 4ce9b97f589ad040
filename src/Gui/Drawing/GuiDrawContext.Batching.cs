using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

public sealed partial class GuiDrawContext
{
    // Cells of the grid that remembers, per patch of screen, the last batch drawing there.
    private const int CellSize = 64;
    private const int GridColumns = 64;
    private const int GridRows = 64;

    private static readonly object s_untextured = new();
    private static readonly object s_defaultFont = new();

    private Command[] _commands = new Command[256];
    private int _commandCount;
    private Vertex2D[] _vertices = new Vertex2D[1024];
    private int _vertexCount;
    private int[] _indices = new int[1536];
    private int _indexCount;
    private Batch[] _batches = new Batch[64];
    private int[] _nextInBatch = new int[256];
    private Vertex2D[] _mergedVertices = new Vertex2D[1024];
    private int[] _mergedIndices = new int[1536];
    private readonly int[] _lastBatchInCell = new int[GridColumns * GridRows];
    private readonly Dictionary<object, int> _lastBatchOfKey = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// True to collect draws and send them grouped by texture and font: a draw moves back to join
    /// an earlier one of its texture when it overlaps nothing drawn in between, so what is seen is
    /// unchanged and the renderer gets fewer switches. Clips, filters and off-screen pictures send
    /// what was collected first.
    /// </summary>
    public bool Batching { get; set; }

    /// <summary>Sends the collected draws to the renderer.</summary>
    public void Flush()
    {
        if (_commandCount == 0)
        {
            return;
        }
        // A draw joins the last batch of its texture when no later batch has drawn where it
        // lands; the grid keeps, per patch of screen, the last batch that drew there.
        Array.Fill(_lastBatchInCell, -1);
        _lastBatchOfKey.Clear();
        var batchCount = 0;
        for (var c = 0; c < _commandCount; c++)
        {
            ref var command = ref _commands[c];
            _nextInBatch[c] = -1;
            var (x0, y0, x1, y1) = Cells(command.Bounds);
            var latestBelow = -1;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    latestBelow = Math.Max(latestBelow, _lastBatchInCell[(y * GridColumns) + x]);
                }
            }
            int target;
            if (_lastBatchOfKey.TryGetValue(command.Key, out var candidate) && candidate >= latestBelow)
            {
                target = candidate;
                ref var batch = ref _batches[target];
                _nextInBatch[batch.Last] = c;
                batch.Last = c;
            }
            else
            {
                if (batchCount == _batches.Length)
                {
                    Array.Resize(ref _batches, batchCount * 2);
                }
                target = batchCount++;
                _batches[target] = new Batch { Key = command.Key, First = c, Last = c };
                _lastBatchOfKey[command.Key] = target;
            }
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    ref var cell = ref _lastBatchInCell[(y * GridColumns) + x];
                    cell = Math.Max(cell, target);
                }
            }
        }
        for (var b = 0; b < batchCount; b++)
        {
            EmitBatch(_batches[b].First);
        }
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    private void EmitBatch(int first)
    {
        var mergedV = 0;
        var mergedI = 0;
        ITexture? texture = null;
        for (var c = first; c >= 0; c = _nextInBatch[c])
        {
            ref var command = ref _commands[c];
            if (command.Text is null)
            {
                texture = command.Texture;
                if (_mergedVertices.Length < mergedV + command.VertexCount)
                {
                    Array.Resize(ref _mergedVertices, Math.Max(mergedV + command.VertexCount, _mergedVertices.Length * 2));
                }
                if (_mergedIndices.Length < mergedI + command.IndexCount)
                {
                    Array.Resize(ref _mergedIndices, Math.Max(mergedI + command.IndexCount, _mergedIndices.Length * 2));
                }
                Array.Copy(_vertices, command.VertexStart, _mergedVertices, mergedV, command.VertexCount);
                for (var i = 0; i < command.IndexCount; i++)
                {
                    _mergedIndices[mergedI + i] = _indices[command.IndexStart + i] + mergedV;
                }
                mergedV += command.VertexCount;
                mergedI += command.IndexCount;
                continue;
            }
            DrawCalls++;
            if (command.Transformed && _renderer is ITransformedTextRenderer transformed)
            {
                transformed.DrawText(command.Font, command.Text, command.Matrix, command.Size, command.Color);
            }
            else
            {
                _renderer.DrawText(command.Font, command.Text, command.Position, command.Size, command.Color);
            }
        }
        if (mergedI > 0)
        {
            DrawCalls++;
            _renderer.DrawTriangles(texture, _mergedVertices.AsSpan(0, mergedV), _mergedIndices.AsSpan(0, mergedI));
        }
    }

    private void QueueTriangles(ITexture? texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }
        if (_vertices.Length < _vertexCount + vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertexCount + vertices.Length, _vertices.Length * 2));
        }
        if (_indices.Length < _indexCount + indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indexCount + indices.Length, _indices.Length * 2));
        }
        Vector2 min = vertices[0].Position, max = min;
        for (var i = 0; i < vertices.Length; i++)
        {
            _vertices[_vertexCount + i] = vertices[i];
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        indices.CopyTo(_indices.AsSpan(_indexCount));
        ref var command = ref NextCommand();
        command = new Command
        {
            Key = texture ?? s_untextured,
            Texture = texture,
            VertexStart = _vertexCount,
            VertexCount = vertices.Length,
            IndexStart = _indexCount,
            IndexCount = indices.Length,
            Bounds = RectF.FromMinMax(min, max),
        };
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    // Glyphs may reach a little beyond the advance and below the line; the bounds allow for it.
    private void QueueText(IFont? font, string text, Vector2 position, float size, Color color, RectF bounds, bool transformed, Matrix3x2 matrix)
    {
        var reach = 1f + (size * 0.15f);
        ref var command = ref NextCommand();
        command = new Command
        {
            Key = (object?)font ?? s_defaultFont,
            Font = font,
            Text = text,
            Position = position,
            Size = size,
            Color = color,
            Transformed = transformed,
            Matrix = matrix,
            Bounds = new RectF(bounds.X - reach, bounds.Y - reach, bounds.Width + (reach * 2f), bounds.Height + (reach * 2f)),
        };
    }

    private ref Command NextCommand()
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commandCount * 2);
            Array.Resize(ref _nextInBatch, _commandCount * 2);
        }
        return ref _commands[_commandCount++];
    }

    // The grid cells a rectangle touches; what lies beyond the grid shares its edge cells.
    private static (int X0, int Y0, int X1, int Y1) Cells(RectF r) => (
        Cell(r.X, GridColumns), Cell(r.Y, GridRows), Cell(r.XMax, GridColumns), Cell(r.YMax, GridRows));

    private static int Cell(float v, int count) =>
        float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / CellSize), 0f, count - 1);

    private struct Command
    {
        public object Key;
        public ITexture? Texture;
        public IFont? Font;
        public string? Text;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public Vector2 Position;
        public float Size;
        public Color Color;
        public bool Transformed;
        public Matrix3x2 Matrix;
        public RectF Bounds;
    }

    private struct Batch
    {
        public object? Key;
        public int First, Last;
    }
}
