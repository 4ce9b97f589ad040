namespace Orvane.Engine.Raylib.Text;

/// <summary>Where a glyph came from.</summary>
public enum GlyphOrigin
{
    /// <summary>The shipped font.</summary>
    Primary,

    /// <summary>A full font loaded on demand because the shipped subset lacks the character.</summary>
    Fallback,

    /// <summary>No font has the character; a visible box stands in for it.</summary>
    Replacement,
}
