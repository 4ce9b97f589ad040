using System.Numerics;

namespace Orvane.Engine.Rendering;

/// <summary>
/// The scene's baked light maps and their mode. A renderer whose <see cref="Renderer.LightMapIndex"/>
/// names an entry here is drawn multiplied by that entry's colour map. Cleared when the engine shuts down.
/// </summary>
public static class LightMapSettings
{
    private static LightMapData[] s_lightMaps = [];

    static LightMapSettings() => EngineRuntime.ResetHooks += Reset;

    /// <summary>The light maps, indexed by <see cref="Renderer.LightMapIndex"/>; setting null clears them.
    /// The array is used as given (not copied): replace it rather than editing it while drawing.</summary>
    public static LightMapData[] LightMaps
    {
        get => s_lightMaps;
        set => s_lightMaps = value ?? [];
    }

    public static LightMapMode Mode { get; set; }

    /// <summary>
    /// The colour a renderer is multiplied by: white unless <paramref name="index"/> names a light map
    /// with a colour map. A renderer is lit as one point, its centre: the colour map is sampled at
    /// uv = (0.5, 0.5) × (x, y) + (z, w) of <paramref name="scaleOffset"/>, nearest pixel, v = 0 at the
    /// bottom row, clamped to the edges.
    /// </summary>
    public static Color TintFor(int index, Vector4 scaleOffset)
    {
        var maps = s_lightMaps;
        if ((uint)index >= (uint)maps.Length || maps[index]?.ColorMap is not { } map || map.Width == 0 || map.Height == 0)
        {
            return Color.White;
        }
        var u = 0.5f * scaleOffset.X + scaleOffset.Z;
        var v = 0.5f * scaleOffset.Y + scaleOffset.W;
        var x = PixelOf(u, map.Width);
        var y = map.Height - 1 - PixelOf(v, map.Height);
        return map.GetPixel(x, y);
    }

    private static int PixelOf(float coordinate, int size)
        => float.IsNaN(coordinate) ? 0 : (int)Math.Clamp(MathF.Floor(coordinate * size), 0f, size - 1);

    private static void Reset()
    {
        s_lightMaps = [];
        Mode = LightMapMode.NonDirectional;
    }
}
