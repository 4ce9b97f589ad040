namespace Orvane.Engine.Rendering;

/// <summary>One baked light map of the scene: its colour map and, for directional modes, its direction map.</summary>
public sealed class LightMapData
{
    /// <summary>The light's colour; renderers that use this light map are multiplied by it.</summary>
    public Texture2D? ColorMap { get; set; }

    /// <summary>The dominant light direction; kept with the colour map, not read when drawing.</summary>
    public Texture2D? DirectionMap { get; set; }
}
