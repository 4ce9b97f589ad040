public partial class StringFilter
{
    /// <summary>Insertion cursor on a node; the next character selects an inner map.</summary>
    public sealed class WordInsertNode : InsertNode
    {
        private Word? _node;

        public override InsertNode Insert(char word, StringFilter filter)
        {
            var node = _node!;
            // An existing map is reused so words with a common prefix share one path: "abcd" and
            // "abef" part only at the third character.
            if (!node.Content.TryGetValue(word, out var next))
            {
                next = new Dictionary<char, Word>();
                node.Content.Add(word, next);
            }

            return filter.NextInsert!.SetNode(node, next);
        }

        /// <summary>
        /// Reached after an even number of characters, so "ab" sets KeyEnd on the node behind 'b';
        /// false never clears it.
        /// </summary>
        public override void MarkEnd(bool finaly) => _node!.KeyEnd |= finaly;

        public override InsertNode SetNode(Word node, Dictionary<char, Word>? next)
        {
            _node = node;
            return this;
        }

        public override void Dispose() => _node = null;
    }
}
