using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>Fragment shader for interface filters: a colour matrix and an optional blur of the sampled texture.</summary>
internal sealed class FilterShader : IDisposable
{
    // The blur takes 7 x 7 taps spread over the radius, weighted like a Gaussian.
    private const string Fragment = """
        #version 330
        noperspective in vec2 fragTexCoord;
        noperspective in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform mat4 colorMatrix;
        uniform vec4 colorOffset;
        uniform float blurRadius;
        uniform vec2 texel;
        out vec4 finalColor;

        void main()
        {
            vec4 texelColour;
            if (blurRadius > 0.0)
            {
                vec4 sum = vec4(0.0);
                float total = 0.0;
                float step = blurRadius / 3.0;
                for (int y = -3; y <= 3; y++)
                {
                    for (int x = -3; x <= 3; x++)
                    {
                        float w = exp(-float(x * x + y * y) / 4.5);
                        vec4 t = texture(texture0, fragTexCoord + vec2(float(x), float(y)) * step * texel);
                        sum += vec4(t.rgb * t.a, t.a) * w;
                        total += w;
                    }
                }
                // Transparent texels around the picture hold black; weigh colours by their alpha so edges do not darken.
                texelColour = vec4(sum.a > 0.0001 ? sum.rgb / sum.a : vec3(0.0), sum.a / total);
            }
            else
            {
                texelColour = texture(texture0, fragTexCoord);
            }
            vec4 c = texelColour * colDiffuse * fragColor;
            finalColor = clamp(colorMatrix * c + colorOffset, 0.0, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _matrix, _offset, _radius, _texel;

    public FilterShader()
    {
        _shader = FragmentShader.Compile(Fragment, "filter");
        _matrix = Raylib_cs.Raylib.GetShaderLocation(_shader, "colorMatrix");
        _offset = Raylib_cs.Raylib.GetShaderLocation(_shader, "colorOffset");
        _radius = Raylib_cs.Raylib.GetShaderLocation(_shader, "blurRadius");
        _texel = Raylib_cs.Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>The compiled shader, for the renderer's batch to draw with.</summary>
    public Shader Shader => _shader;

    /// <summary>Sets the filter's values; the caller flushes what was drawn with the previous ones first.</summary>
    public unsafe void SetValues(ReadOnlySpan<float> m, float blurRadius, System.Numerics.Vector2 texel)
    {
        // Row i of the matrix gives output channel i; uploaded so the shader's matrix * colour means the same.
        var matrix = new System.Numerics.Matrix4x4(
            m[0], m[1], m[2], m[3],
            m[5], m[6], m[7], m[8],
            m[10], m[11], m[12], m[13],
            m[15], m[16], m[17], m[18]);
        var offset = new System.Numerics.Vector4(m[4], m[9], m[14], m[19]);
        float radius = blurRadius;
        Raylib_cs.Raylib.SetShaderValueMatrix(_shader, _matrix, matrix);
        Raylib_cs.Raylib.SetShaderValue(_shader, _offset, &offset, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_shader, _radius, &radius, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
