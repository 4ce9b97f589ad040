using Orvane.Engine.Backends;
using Orvane.Engine.Raylib.Text;

namespace Orvane.Engine.Raylib;

/// <summary>A font of the window renderer: its glyphs are rasterised on first use into its own atlas.</summary>
internal sealed class RaylibFont(GlyphAtlas atlas, int baseSize) : IFont
{
    public GlyphAtlas Atlas { get; } = atlas;

    public int BaseSize { get; } = baseSize;
}
