namespace Orvane.Engine.Backends;

/// <summary>How an <see cref="ILayerRenderer"/> blends what is drawn with what is there.</summary>
public enum LayerBlend
{
    /// <summary>Colour over colour by the source's alpha (the usual way).</summary>
    Normal,

    /// <summary>Into a clear layer: colour weighted by its alpha, alpha adding up as coverage, so the layer can be put down later with <see cref="Premultiplied"/>.</summary>
    IntoLayer,

    /// <summary>A layer drawn <see cref="IntoLayer"/> put over what is there (tint with the same factor in every channel).</summary>
    Premultiplied,

    /// <summary>What is there multiplied by the source's alpha: keeps it only where the source is opaque (a mask's cut).</summary>
    CutByAlpha,
}
