using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

public partial class StringFilter
{
    /// <summary>
    /// The word tree flattened for matching: every cursor position of the tree (a node, or a node
    /// with one of its inner maps) is a state with its end flag and its outgoing steps, and every
    /// character that occurs in a word is a small symbol number. A step is a look-up in a short
    /// sorted run of edges, guarded by a 64-bit mask of the symbols present, instead of two
    /// dictionary look-ups through a cursor object.
    /// </summary>
    internal sealed class MatchTable
    {
        private const int DenseEdges = 24;

        // Symbol of each UTF-16 unit; 0 for characters that occur in no word.
        private readonly ushort[] _symbols = new ushort[char.MaxValue + 1];

        // State reached by the first character of a match (the root entry and its own first
        // step), by symbol; -1 where no word starts with the character.
        private readonly int[] _start;
        private readonly State[] _states;
        private readonly Edge[] _edges;

        // Rows indexed by symbol for states with many edges (-1 where there is no step).
        private readonly int[] _dense;

        private MatchTable(int[] start, State[] states, Edge[] edges, int[] dense, ushort[] symbols)
        {
            _start = start;
            _states = states;
            _edges = edges;
            _dense = dense;
            _symbols = symbols;
        }

        /// <summary>Flattens the tree under <paramref name="root"/>.</summary>
        public static MatchTable Compile(Dictionary<char, Word> root)
        {
            var symbols = new ushort[char.MaxValue + 1];
            var symbolCount = 1;
            ushort SymbolOf(char c)
            {
                if (symbols[c] == 0)
                {
                    if (symbolCount > ushort.MaxValue)
                    {
                        throw new InvalidOperationException("The word list uses more distinct characters than the filter can index.");
                    }

                    symbols[c] = (ushort)symbolCount++;
                }

                return symbols[c];
            }

            // Breadth-first over cursor positions: (node, null) stands for the cursor on a node,
            // (node, map) for the cursor on one of its inner maps.
            var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
            var queue = new List<(Word Node, Dictionary<char, Word>? Map)>();
            int StateOf(Word node, Dictionary<char, Word>? map)
            {
                var key = (object?)map ?? node;
                if (!ids.TryGetValue(key, out var id))
                {
                    id = queue.Count;
                    ids.Add(key, id);
                    queue.Add((node, map));
                }

                return id;
            }

            var starts = new List<(ushort Symbol, int State)>();
            foreach (var (first, node) in root)
            {
                if (node.Content.TryGetValue(first, out var map))
                {
                    starts.Add((SymbolOf(first), StateOf(node, map)));
                }
            }

            var states = new List<State>();
            var edges = new List<Edge>();
            var dense = new List<int>();
            var step = new List<Edge>();
            for (var i = 0; i < queue.Count; i++)
            {
                var (node, map) = queue[i];
                step.Clear();
                if (map is null)
                {
                    foreach (var (key, next) in node.Content)
                    {
                        step.Add(new Edge(SymbolOf(key), StateOf(node, next)));
                    }
                }
                else
                {
                    foreach (var (key, next) in map)
                    {
                        step.Add(new Edge(SymbolOf(key), StateOf(next, null)));
                    }
                }

                step.Sort(static (a, b) => a.Symbol.CompareTo(b.Symbol));
                ulong mask = 0;
                foreach (var edge in step)
                {
                    mask |= 1UL << (edge.Symbol & 63);
                }

                states.Add(new State(edges.Count, step.Count, mask, map is null ? node.KeyEnd : node.ValueEnd));
                edges.AddRange(step);
            }

            // Dense rows need the final symbol count, so they are laid out after the walk.
            var stateArray = states.ToArray();
            for (var s = 0; s < stateArray.Length; s++)
            {
                ref var state = ref stateArray[s];
                if (state.EdgeCount <= DenseEdges)
                {
                    continue;
                }

                state.DenseRow = dense.Count;
                var row = dense.Count;
                for (var k = 0; k < symbolCount; k++)
                {
                    dense.Add(-1);
                }

                for (var e = state.FirstEdge; e < state.FirstEdge + state.EdgeCount; e++)
                {
                    dense[row + edges[e].Symbol] = edges[e].Target;
                }
            }

            var start = new int[symbolCount];
            Array.Fill(start, -1);
            foreach (var (symbol, state) in starts)
            {
                start[symbol] = state;
            }

            return new MatchTable(start, stateArray, [.. edges], [.. dense], symbols);
        }

        /// <summary>
        /// The walk from <paramref name="index"/>: the position just after the last character at
        /// which a word ended (the longest match, or the first when <paramref name="longest"/> is
        /// false), or <paramref name="index"/> when nothing matched. Up to <paramref name="checkStep"/>
        /// + 1 characters in a row that do not continue the word are passed over.
        /// </summary>
        public int Match(ReadOnlySpan<char> text, int index, bool longest, int checkStep)
        {
            var symbols = _symbols;
            var state = _start[symbols[text[index]]];
            if (state < 0)
            {
                return index;
            }

            var result = index;
            var states = _states;
            ref readonly var current = ref states[state];
            if (current.End)
            {
                result = index + 1;
                if (!longest)
                {
                    return result;
                }
            }

            var skips = 0;
            for (var position = index + 1; position < text.Length; position++)
            {
                if (current.EdgeCount == 0)
                {
                    // A leaf: every following character fails, so the result cannot change.
                    break;
                }

                var next = Step(in current, symbols[text[position]]);
                if (next >= 0)
                {
                    current = ref states[next];
                    if (current.End)
                    {
                        result = position + 1;
                        if (!longest)
                        {
                            return result;
                        }
                    }

                    skips = 0;
                }
                else if (skips++ > checkStep)
                {
                    break;
                }
            }

            return result;
        }

        /// <summary>True when some word starts with <paramref name="c"/>.</summary>
        public bool Starts(char c) => _start[_symbols[c]] >= 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Step(in State state, ushort symbol)
        {
            if ((state.Mask & (1UL << (symbol & 63))) == 0)
            {
                return -1;
            }

            if (state.DenseRow >= 0)
            {
                return _dense[state.DenseRow + symbol];
            }

            ref var edge = ref MemoryMarshal.GetArrayDataReference(_edges);
            var end = state.FirstEdge + state.EdgeCount;
            for (var e = state.FirstEdge; e < end; e++)
            {
                var candidate = Unsafe.Add(ref edge, e);
                if (candidate.Symbol >= symbol)
                {
                    return candidate.Symbol == symbol ? candidate.Target : -1;
                }
            }

            return -1;
        }

        [StructLayout(LayoutKind.Auto)]
        private struct State(int firstEdge, int edgeCount, ulong mask, bool end)
        {
            public readonly ulong Mask = mask;
            public readonly int FirstEdge = firstEdge;
            public readonly int EdgeCount = edgeCount;
            public int DenseRow = -1;
            public readonly bool End = end;
        }

        private readonly record struct Edge(ushort Symbol, int Target);
    }
}
