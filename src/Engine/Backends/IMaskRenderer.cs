namespace Orvane.Engine.Backends;

/// <summary>A renderer that cuts what a render target holds by the alpha of a picture (masks of any shape).</summary>
public interface IMaskRenderer
{
    /// <summary>
    /// Multiplies every pixel of the current render target under <paramref name="destination"/>
    /// (colour and alpha) by the alpha of <paramref name="mask"/> stretched over it: where the
    /// mask is clear nothing is kept. Only meaningful inside a render target.
    /// </summary>
    void CutByAlpha(ITexture mask, RectF destination);
}
