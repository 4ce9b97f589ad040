public partial class StringFilter
{
    /// <summary>A reusable cursor used while text is matched.</summary>
    public abstract class QueryNode
    {
        /// <summary>Rebinds the cursor and returns it.</summary>
        public abstract QueryNode SetNode(Word node, Dictionary<char, Word>? next);

        /// <summary>Advances by one character; null when the tree has no such step.</summary>
        public abstract QueryNode? Query(char word, StringFilter filter);

        /// <summary>Clears the cursor's references.</summary>
        public abstract void Dispose();

        /// <summary>True when a word ends at this cursor.</summary>
        public abstract bool End();
    }
}
