/*
 * Collects triangles, texts and ellipses as commands and sends them to the renderer in fewer,
 * larger draws. The queue methods append a command with its key and screen bounds, triangles also
 * copying their geometry into shared arrays. Flush then walks the commands in order, gives each a
 * batch number with the help of a coarse screen grid, and links commands of one batch into a
 * chain. EmitBatch follows one chain at a time, lowest number first, so a higher number paints
 * over a lower one. The arrays are kept between flushes and only their counts are reset.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

public sealed partial class GuiDrawContext
{
    // Cells of the grid that remembers, per patch of screen, the last batch drawing there.
    private const int CellSize = 16;
    /// <summary>
    /// With 16-unit cells the grid spans 2048 by 16384 units before it repeats. Both counts must
    /// stay powers of two, because CellIndex wraps by masking.
    /// </summary>
    private const int GridColumns = 128;
    private const int GridRows = 1024;

    /// <summary>
    /// Stand for a null texture or font as the batch key, since a dictionary key cannot be null.
    /// Being separate objects, they keep untextured shapes and default-font texts out of each
    /// other's batches.
    /// </summary>
    private static readonly object s_untextured = new();
    private static readonly object s_defaultFont = new();

    private Command[] _commands = new Command[256];
    private int _commandCount;
    private Vertex2D[] _vertices = new Vertex2D[1024];
    private int _vertexCount;
    private int[] _indices = new int[1536];
    private int _indexCount;
    private Batch[] _batches = new Batch[64];
    /// <summary>
    /// Links commands into chains: entry c is the next command of the same batch, or -1 at the end.
    /// It is indexed like _commands and must grow with it.
    /// </summary>
    private int[] _nextInBatch = new int[256];
    private Vertex2D[] _mergedVertices = new Vertex2D[1024];
    private int[] _mergedIndices = new int[1536];
    private TextDraw[] _textDraws = new TextDraw[64];
    /// <summary>
    /// Holds -1 in every cell between flushes. Flush relies on this, as a leftover number would be
    /// read as a batch of the current run.
    /// </summary>
    private readonly int[] _lastBatchInCell = CreateGrid();
    /// <summary>
    /// Lists the cells written during the current flush, each once, so that resetting costs as much
    /// as the area drawn and not all 131072 cells.
    /// </summary>
    private int[] _touchedCells = new int[1024];
    private int _touchedCount;
    /// <summary>
    /// Compares keys by identity, so two textures that are equal but separate objects never share a
    /// batch. Only the newest batch of a key is remembered; older ones can no longer be joined.
    /// </summary>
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
        _lastBatchOfKey.Clear();
        var batchCount = 0;
        for (var c = 0; c < _commandCount; c++)
        {
            ref var command = ref _commands[c];
            // Ends the chain here until a later command links itself on; the slot may still hold a
            // link from an earlier flush.
            _nextInBatch[c] = -1;
            var (x0, y0, x1, y1) = Cells(command.Bounds);
            var known = _lastBatchOfKey.TryGetValue(command.Key, out var candidate);
            // Joining the newest batch passes nothing, so only an older one needs the grid.
            var latestBelow = -1;
            // Example: texture A makes batch 0, B makes batch 1, then A draws again. Candidate 0
            // is older than batch 1, so the cells under the new draw are read: a 1 there means B
            // would be wrongly painted over, and A must open batch 2; otherwise it joins batch 0.
            if (known && candidate < batchCount - 1)
            {
                for (var y = y0; y <= y1 && latestBelow <= candidate; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        latestBelow = Math.Max(latestBelow, _lastBatchInCell[CellIndex(x, y)]);
                    }
                }
            }
            int target;
            // Equality is allowed because commands inside a batch keep their order, so a draw may
            // overlap its own batch.
            if (known && candidate >= latestBelow)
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
                    var index = CellIndex(x, y);
                    ref var cell = ref _lastBatchInCell[index];
                    if (cell < 0)
                    {
                        if (_touchedCount == _touchedCells.Length)
                        {
                            Array.Resize(ref _touchedCells, _touchedCount * 2);
                        }
                        _touchedCells[_touchedCount++] = index;
                    }
                    // The cell is marked for joined draws as well as new batches, so later
                    // commands see everything placed so far.
                    cell = Math.Max(cell, target);
                }
            }
        }
        // Only the cells drawn into go back to empty.
        for (var i = 0; i < _touchedCount; i++)
        {
            _lastBatchInCell[_touchedCells[i]] = -1;
        }
        _touchedCount = 0;
        // Ascending order is what keeps overlapping draws stacked as they were queued.
        for (var b = 0; b < batchCount; b++)
        {
            EmitBatch(_batches[b].First);
        }
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>
    /// Walks the chain from its first command. Triangles are merged into one array and texts
    /// gathered into one list, both sent after the walk, while ellipses, and texts when the
    /// renderer takes no text batches, go out during it.
    /// </summary>
    private void EmitBatch(int first)
    {
        var mergedV = 0;
        var mergedI = 0;
        var texts = 0;
        var textBatches = _renderer as ITextBatchRenderer;
        ITexture? texture = null;
        for (var c = first; c >= 0; c = _nextInBatch[c])
        {
            ref var command = ref _commands[c];
            if (command.Ellipse)
            {
                EmitEllipse(command);
                continue;
            }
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
                    // Indices are stored relative to their own command's vertices, so they shift
                    // by the vertices merged before them: after a first quad of 4 vertices, 0, 1,
                    // 2 become 4, 5, 6.
                    _mergedIndices[mergedI + i] = _indices[command.IndexStart + i] + mergedV;
                }
                mergedV += command.VertexCount;
                mergedI += command.IndexCount;
                continue;
            }
            if (textBatches is not null)
            {
                if (texts == _textDraws.Length)
                {
                    Array.Resize(ref _textDraws, texts * 2);
                }
                // Batched texts carry a matrix only, so an untransformed text has its position
                // turned into a translation.
                var matrix = command.Transformed ? command.Matrix : Matrix3x2.CreateTranslation(command.Position);
                _textDraws[texts++] = new TextDraw(command.Font, command.Text, matrix, command.Size, command.Color);
                continue;
            }
            DrawCalls++;
            // A transformed text falls back to its plain position when the renderer cannot draw
            // transformed text.
            if (command.Transformed && _renderer is ITransformedTextRenderer transformed)
            {
                transformed.DrawText(command.Font, command.Text, command.Matrix, command.Size, command.Color);
            }
            else
            {
                _renderer.DrawText(command.Font, command.Text, command.Position, command.Size, command.Color);
            }
        }
        if (texts > 0)
        {
            DrawCalls++;
            textBatches!.DrawTexts(_textDraws.AsSpan(0, texts));
            // The texts are not kept past the frame's draw.
            Array.Clear(_textDraws, 0, texts);
        }
        // Ellipses count as one draw call for the whole chain, judged by its first command.
        if (_commands[first].Ellipse)
        {
            DrawCalls++;
        }
        if (mergedI > 0)
        {
            DrawCalls++;
            _renderer.DrawTriangles(texture, _mergedVertices.AsSpan(0, mergedV), _mergedIndices.AsSpan(0, mergedI));
        }
    }

    /// <summary>
    /// Copies the vertices and indices, so the caller may reuse its buffers at once. Empty input
    /// queues nothing, which also makes reading the first vertex for the bounds valid.
    /// </summary>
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
        // The start offsets below are the current counts, so the counts may only advance after the
        // command is filled in.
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
        // Size 20 gives a margin of 1 + 3 = 4 units on every side. Too small a margin would let
        // Flush move a draw past glyphs it really overlaps.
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

    /// <summary>
    /// Hands out the next slot, which may still hold an old command, so callers assign a whole new
    /// Command. The reference must be used before the next call, since a resize moves the commands
    /// to another array.
    /// </summary>
    private ref Command NextCommand()
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commandCount * 2);
            Array.Resize(ref _nextInBatch, _commandCount * 2);
        }
        return ref _commands[_commandCount++];
    }

    private static int[] CreateGrid()
    {
        var grid = new int[GridColumns * GridRows];
        Array.Fill(grid, -1);
        return grid;
    }

    // The cells a rectangle touches, in cell coordinates; the grid repeats every
    // GridColumns x GridRows cells, so far-apart places may share a cell (and then only batch less).
    private static (int X0, int Y0, int X1, int Y1) Cells(RectF r)
    {
        // Capping the span at one full grid keeps a huge rectangle from visiting the same cell
        // twice; it already covers every column or row by then.
        var x0 = Cell(r.X);
        var y0 = Cell(r.Y);
        return (x0, y0, Math.Min(Cell(r.XMax), x0 + GridColumns - 1), Math.Min(Cell(r.YMax), y0 + GridRows - 1));
    }

    /// <summary>
    /// Rounds down, so 35 falls in cell 2 and -5 in cell -1. The clamp keeps the conversion to int
    /// in range, and NaN or infinity counts as cell 0.
    /// </summary>
    private static int Cell(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v / CellSize), -1e6f, 1e6f) : 0;

    // Both sizes are powers of two, so masking wraps negative cells as well.
    private static int CellIndex(int x, int y) => ((y & (GridRows - 1)) * GridColumns) + (x & (GridColumns - 1));

    /// <summary>
    /// One queued draw. Ellipse is tested first, then a null Text marks triangles; the vertex and
    /// index ranges point into the shared arrays and are valid until the flush ends.
    /// </summary>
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
        public bool Ellipse;
        public Matrix3x2 Matrix;
        public RectF Bounds;
    }

    /// <summary>
    /// Ends of a chain of command indices; Last lets a command be appended without walking the
    /// chain.
    /// </summary>
    private struct Batch
    {
        public object? Key;
        public int First, Last;
    }
}
