public partial class StringFilter
{
    /// <summary>Query cursor on an inner map.</summary>
    public sealed class NextQueryNode : QueryNode
    {
        /// <summary>
        /// Holds the end flag for the map in _next, so SetNode must bind both before Query or End
        /// is called.
        /// </summary>
        private Word? _node;
        private Dictionary<char, Word>? _next;

        public override QueryNode SetNode(Word node, Dictionary<char, Word>? next)
        {
            _node = node;
            _next = next;
            return this;
        }

        /// <summary>
        /// A hit rebinds the filter's node cursor; a miss leaves this cursor in place, so another
        /// character can be tried from it.
        /// </summary>
        public override QueryNode? Query(char word, StringFilter filter)
            => _next!.TryGetValue(word, out var node) ? filter.WordQuery.SetNode(node, null) : null;

        public override void Dispose()
        {
            _node = null;
            _next = null;
        }

        public override bool End() => _node!.ValueEnd;
    }
}
