public partial class StringFilter
{
    /// <summary>A reusable cursor used while words are inserted.</summary>
    public abstract class InsertNode
    {
        /// <summary>Advances by one character, creating the path as needed, and returns the new cursor.</summary>
        public abstract InsertNode Insert(char word, StringFilter filter);

        /// <summary>ORs <paramref name="finaly"/> into this cursor's end flag.</summary>
        public abstract void MarkEnd(bool finaly);

        /// <summary>Rebinds the cursor and returns it.</summary>
        public abstract InsertNode SetNode(Word node, Dictionary<char, Word>? next);

        /// <summary>Clears the cursor's references.</summary>
        public abstract void Dispose();
    }
}
