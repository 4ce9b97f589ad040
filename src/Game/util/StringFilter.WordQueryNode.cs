public partial class StringFilter
{
    /// <summary>Query cursor on a node.</summary>
    public sealed class WordQueryNode : QueryNode
    {
        private Word? _node;

        public override QueryNode SetNode(Word node, Dictionary<char, Word>? next)
        {
            _node = node;
            return this;
        }

        public override QueryNode? Query(char word, StringFilter filter)
        {
            var node = _node!;
            // The node is passed along with its inner map because the end flag for the odd
            // position is read from the node.
            return node.Content.TryGetValue(word, out var next) ? filter.NextQuery.SetNode(node, next) : null;
        }

        public override void Dispose() => _node = null;

        /// <summary>
        /// Covers words of even length; odd lengths end on the inner-map cursor, which reads
        /// ValueEnd.
        /// </summary>
        public override bool End() => _node!.KeyEnd;
    }
}
