namespace Orvane.Engine.Backends;

/// <summary>A font loaded by a renderer (<see cref="IRenderer.LoadFont"/>).</summary>
public interface IFont
{
    /// <summary>The size in pixels the font's glyphs were rasterised at.</summary>
    int BaseSize { get; }
}
