public partial class StringFilter
{
    /// <summary>Insertion cursor on an inner map; the next character selects a node.</summary>
    public sealed class NextInsertNode : InsertNode
    {
        /// <summary>
        /// Owner of the map in _next, kept because a map has no end flag of its own and MarkEnd
        /// must write to the node.
        /// </summary>
        private Word? _node;
        private Dictionary<char, Word>? _next;

        public override InsertNode Insert(char word, StringFilter filter)
        {
            var next = _next!;
            if (!next.TryGetValue(word, out var node))
            {
                node = new Word();
                next.Add(word, node);
            }

            return filter.WordInsert!.SetNode(node, null);
        }

        /// <summary>
        /// Reached after an odd number of characters, as with "abc"; the OR keeps an earlier word's
        /// flag when a longer word passes through with false.
        /// </summary>
        public override void MarkEnd(bool finaly) => _node!.ValueEnd |= finaly;

        public override InsertNode SetNode(Word node, Dictionary<char, Word>? next)
        {
            _node = node;
            _next = next;
            return this;
        }

        public override void Dispose()
        {
            _node = null;
            _next = null;
        }
    }
}
