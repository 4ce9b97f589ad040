namespace Orvane.Engine.Rendering;

/// <summary>Pixel layouts a texture can be asked for. Pixels are kept as RGBA bytes whatever the
/// format; RGB24 drops alpha (reads as opaque) when encoding.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
}
