namespace Orvane.Engine.Rendering;

/// <summary>How the scene's baked light maps are meant to be read.</summary>
public enum LightMapMode
{
    /// <summary>Colour maps only.</summary>
    NonDirectional = 0,

    /// <summary>Colour maps with a direction map each.</summary>
    CombinedDirectional = 1,
}
