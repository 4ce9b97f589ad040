namespace Orvane.Engine.Text;

/// <summary>How a text layout measures pieces of text in a style (fonts, sizes and weights are the style's).</summary>
public interface ITextMetrics<TStyle>
{
    /// <summary>The advance width of <paramref name="text"/> (one line) in <paramref name="style"/>, letter spacing excluded.</summary>
    float Measure(string text, TStyle style);

    /// <summary>The height of a line of text in <paramref name="style"/>.</summary>
    float LineHeight(TStyle style);

    /// <summary>True when every character of <paramref name="style"/> must be its own run (for example a font of pictures).</summary>
    bool PlacesCharactersSingly(TStyle style);
}
