using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

// A range of a widget mesh's indices drawn with one picture: a texture (null: plain colour) or,
// for text, a glyph page of a renderer font.
internal readonly record struct MeshSection(Texture? Texture, IFont? Font, int GlyphPage, int FirstIndex, int IndexCount)
{
    public bool IsGlyphs => GlyphPage >= 0;

    public bool SamePicture(in MeshSection other) => ReferenceEquals(Texture, other.Texture) && ReferenceEquals(Font, other.Font) && GlyphPage == other.GlyphPage;
}
