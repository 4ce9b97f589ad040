public partial class StringFilter
{
    /// <summary>
    /// A tree node: <see cref="Content"/> consumes one character into an inner map, which consumes
    /// the next character to reach the next node.
    /// </summary>
    public sealed class Word
    {
        /// <summary>The two-character step to the next nodes.</summary>
        public readonly Dictionary<char, Dictionary<char, Word>> Content = new();

        /// <summary>A word ends on arriving at this node.</summary>
        public bool KeyEnd;

        /// <summary>A word ends one character after this node, whatever that character is.</summary>
        public bool ValueEnd;
    }
}
