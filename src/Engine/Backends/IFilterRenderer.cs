using System.Numerics;

namespace Orvane.Engine.Backends;

/// <summary>A renderer that can change the colours of what it draws and blur sampled textures.</summary>
public interface IFilterRenderer
{
    /// <summary>
    /// Until <see cref="EndFilter"/>, draws every pixel with its colour (0..1) carried through a
    /// 4 x 5 matrix given row by row (rows red, green, blue, alpha; columns red, green, blue,
    /// alpha, offset), and, when <paramref name="blurRadius"/> is above 0, samples textures
    /// blurred over that many texels (<paramref name="texelSize"/> is one texel in texture coordinates).
    /// </summary>
    void BeginFilter(ReadOnlySpan<float> colorMatrix, float blurRadius, Vector2 texelSize);

    /// <summary>Draws without a filter again.</summary>
    void EndFilter();
}
