using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Draws a filled, outlined ellipse on one quad: the fragment stage measures the distance to the
/// outer and the inner ellipse in pixels and blends fill, outline and outside over about a pixel.
/// Each vertex carries its data in the batch's own layout (see <see cref="Pack"/>), so ellipses
/// of any colours and outlines share one draw call.
/// </summary>
internal sealed class EllipseShader : IDisposable
{
    // Texture coordinates hold raw bits: bit 30 set and bit 29 clear keep every value a normal,
    // finite float (no flush to zero, no NaN) so the bits arrive unchanged; bits 0..28 are data.
    // u: bit 0 corner x, bits 1..24 outline red, green, blue, bits 25..28 outline fraction x (high 4 of 12).
    // v: bit 0 corner y, bits 1..8 outline alpha, bits 9..16 outline fraction x (low 8), bits 17..28 outline fraction y.
    // The vertex colour is the fill.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        noperspective out vec2 local;
        flat out vec4 fillColor;
        flat out vec4 lineColor;
        flat out vec2 innerScale;

        void main()
        {
            uint u = floatBitsToUint(vertexTexCoord.x) & 0x1FFFFFFFu;
            uint v = floatBitsToUint(vertexTexCoord.y) & 0x1FFFFFFFu;
            local = vec2(float(u & 1u), float(v & 1u)) * 2.0 - 1.0;
            lineColor = vec4(float((u >> 1u) & 255u), float((u >> 9u) & 255u), float((u >> 17u) & 255u), float((v >> 1u) & 255u)) / 255.0;
            vec2 fraction = vec2(float(((u >> 25u) << 8u) | ((v >> 9u) & 255u)), float(v >> 17u)) / 4095.0;
            // Inner radii as a fraction of the outer; 0 means no inner ellipse (all outline).
            vec2 inner = max(vec2(1.0) - fraction, vec2(0.0));
            innerScale = vec2(inner.x > 0.0 && inner.y > 0.0 ? 1.0 : 0.0) / max(inner, vec2(1e-6));
            fillColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        noperspective in vec2 local;
        flat in vec4 fillColor;
        flat in vec4 lineColor;
        flat in vec2 innerScale;
        out vec4 finalColor;

        // Signed distance in pixels to the unit circle of a space that is mapped to the screen
        // affinely, to first order: the level |q|^2 - 1 over its screen gradient, whose parts are
        // the dot products of q with its derivatives along x and y (dq, one per column).
        float edgeDistance(vec2 q, mat2 dq)
        {
            vec2 gradient = 2.0 * (q * dq);
            return (dot(q, q) - 1.0) * inversesqrt(max(dot(gradient, gradient), 1e-12));
        }

        void main()
        {
            mat2 dq = mat2(dFdx(local), dFdy(local));
            float outer = clamp(0.5 - edgeDistance(local, dq), 0.0, 1.0);
            if (outer <= 0.0) discard;
            // The inner ellipse is the outer one scaled, and so are the derivatives.
            float inside = innerScale.x > 0.0
                ? clamp(0.5 - edgeDistance(local * innerScale, mat2(dq[0] * innerScale, dq[1] * innerScale)), 0.0, 1.0)
                : 0.0;
            vec4 line = vec4(lineColor.rgb * lineColor.a, lineColor.a);
            vec4 fill = vec4(fillColor.rgb * fillColor.a, fillColor.a);
            vec4 c = mix(line, fill, inside);
            finalColor = vec4(c.a > 0.0 ? c.rgb / c.a : vec3(0.0), c.a * outer);
        }
        """;

    private const uint FloatBase = 0x40000000u;
    private const int FractionBits = 12;
    private const int FractionMax = (1 << FractionBits) - 1;

    private readonly Shader _shader;

    public EllipseShader() => _shader = FragmentShader.Compile(Fragment, "ellipse", Vertex);

    public Shader Shader => _shader;

    /// <summary>
    /// The texture coordinates of one corner (<paramref name="cornerX"/>, <paramref name="cornerY"/>
    /// 0 or 1) of an ellipse with this outline colour and outline fraction of each half-axis (0..1).
    /// </summary>
    public static (float U, float V) Pack(int cornerX, int cornerY, Engine.Color line, System.Numerics.Vector2 fraction)
    {
        uint fx = Quantize(fraction.X), fy = Quantize(fraction.Y);
        uint u = (uint)cornerX | ((uint)line.R8 << 1) | ((uint)line.G8 << 9) | ((uint)line.B8 << 17) | ((fx >> 8) << 25);
        uint v = (uint)cornerY | ((uint)line.A8 << 1) | ((fx & 255u) << 9) | (fy << 17);
        return (BitConverter.UInt32BitsToSingle(FloatBase | u), BitConverter.UInt32BitsToSingle(FloatBase | v));
    }

    // Rounded up so a thin outline never vanishes.
    private static uint Quantize(float fraction)
        => float.IsNaN(fraction) ? 0u : (uint)Math.Clamp(MathF.Ceiling(fraction * FractionMax), 0f, FractionMax);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
