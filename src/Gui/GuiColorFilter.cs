namespace Orvane.Gui;

/// <summary>
/// Carries every drawn colour (channels 0..1) through a 4 x 5 matrix: rows red, green, blue and
/// alpha; columns red, green, blue, alpha and an offset. The adjustments multiply onto the matrix,
/// so they add up in the order they are made.
/// </summary>
public sealed class GuiColorFilter : GuiFilter
{
    // Luminance weights of red, green and blue.
    private const float LumR = 0.299f, LumG = 0.587f, LumB = 0.114f;

    private readonly float[] _matrix = new float[20];

    public GuiColorFilter() => Reset();

    /// <summary>The matrix row by row (20 values); a copy.</summary>
    public float[] Matrix => (float[])_matrix.Clone();

    internal ReadOnlySpan<float> Values => _matrix;

    /// <summary>Back to leaving colours as they are.</summary>
    public GuiColorFilter Reset()
    {
        Array.Clear(_matrix);
        _matrix[0] = _matrix[6] = _matrix[12] = _matrix[18] = 1f;
        return this;
    }

    /// <summary>Replaces the matrix (20 values, row by row).</summary>
    public GuiColorFilter SetMatrix(ReadOnlySpan<float> matrix)
    {
        if (matrix.Length != 20)
        {
            throw new ArgumentException($"A colour matrix has 20 values, got {matrix.Length}.", nameof(matrix));
        }
        matrix.CopyTo(_matrix);
        return this;
    }

    /// <summary>Adds <paramref name="amount"/> (-1..1) to every colour channel.</summary>
    public GuiColorFilter AdjustBrightness(float amount)
    {
        var a = Math.Clamp(amount, -1f, 1f);
        return Concat([1, 0, 0, 0, a, 0, 1, 0, 0, a, 0, 0, 1, 0, a, 0, 0, 0, 1, 0]);
    }

    /// <summary>Spreads (above 0) or gathers (below 0, down to -1) the channels around grey.</summary>
    public GuiColorFilter AdjustContrast(float amount)
    {
        var s = Math.Clamp(amount, -1f, 1f) + 1f;
        var o = 0.5f * (1f - s);
        return Concat([s, 0, 0, 0, o, 0, s, 0, 0, o, 0, 0, s, 0, o, 0, 0, 0, 1, 0]);
    }

    /// <summary>More (above 0) or less (below 0; -1 is grey) colour.</summary>
    public GuiColorFilter AdjustSaturation(float amount)
    {
        var s = Math.Clamp(amount, -1f, 1f) + 1f;
        var i = 1f - s;
        float r = i * LumR, g = i * LumG, b = i * LumB;
        return Concat([r + s, g, b, 0, 0, r, g + s, b, 0, 0, r, g, b + s, 0, 0, 0, 0, 0, 1, 0]);
    }

    /// <summary>Turns hues by <paramref name="amount"/> (-1..1 is -180..180 degrees) keeping luminance.</summary>
    public GuiColorFilter AdjustHue(float amount)
    {
        var angle = Math.Clamp(amount, -1f, 1f) * MathF.PI;
        var (sin, cos) = MathF.SinCos(angle);
        return Concat([
            LumR + (cos * (1 - LumR)) + (sin * -LumR), LumG + (cos * -LumG) + (sin * -LumG), LumB + (cos * -LumB) + (sin * (1 - LumB)), 0, 0,
            LumR + (cos * -LumR) + (sin * 0.143f), LumG + (cos * (1 - LumG)) + (sin * 0.140f), LumB + (cos * -LumB) + (sin * -0.283f), 0, 0,
            LumR + (cos * -LumR) + (sin * -(1 - LumR)), LumG + (cos * -LumG) + (sin * LumG), LumB + (cos * (1 - LumB)) + (sin * LumB), 0, 0,
            0, 0, 0, 1, 0,
        ]);
    }

    /// <summary>Grey by luminance.</summary>
    public GuiColorFilter Grey() => AdjustSaturation(-1f);

    /// <summary>The colour this filter turns the colour (<paramref name="r"/>, <paramref name="g"/>, <paramref name="b"/>, <paramref name="a"/>, each 0..1) into.</summary>
    public (float R, float G, float B, float A) Apply(float r, float g, float b, float a)
    {
        var m = _matrix;
        float Row(int i) => Math.Clamp((m[i] * r) + (m[i + 1] * g) + (m[i + 2] * b) + (m[i + 3] * a) + m[i + 4], 0f, 1f);
        return (Row(0), Row(5), Row(10), Row(15));
    }

    /// <summary>Becomes <paramref name="inner"/> followed by <paramref name="outer"/> (null: none) as one matrix.</summary>
    internal void SetProduct(GuiColorFilter inner, GuiColorFilter? outer)
    {
        inner._matrix.CopyTo(_matrix, 0);
        if (outer is not null)
        {
            Concat(outer._matrix);
        }
    }

    // This matrix becomes next x this (this is applied first).
    private GuiColorFilter Concat(ReadOnlySpan<float> next)
    {
        Span<float> result = stackalloc float[20];
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                var v = col == 4 ? next[(row * 5) + 4] : 0f;
                for (var k = 0; k < 4; k++)
                {
                    v += next[(row * 5) + k] * _matrix[(k * 5) + col];
                }
                result[(row * 5) + col] = v;
            }
        }
        result.CopyTo(_matrix);
        return this;
    }
}
