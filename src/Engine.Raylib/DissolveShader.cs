using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Fragment shader for dissolving sprites: texels whose noise falls below the dissolve amount are
/// discarded, those just above it glow orange.
/// </summary>
internal sealed unsafe class DissolveShader : IDisposable
{
    /// <summary>Width of the glowing band just above the cut, in noise units.</summary>
    public const float EdgeWidth = 0.06f;

    // A per-texel integer hash, so the pattern sticks to the picture at any scale; texels just
    // above the cut glow as a burning edge.
    private const string Fragment = """
        #version 330
        noperspective in vec2 fragTexCoord;
        noperspective in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float dissolve;
        uniform float edgeWidth;
        uniform vec2 texSize;
        out vec4 finalColor;

        float noise(vec2 uv)
        {
            uvec2 t = uvec2(clamp(floor(uv * texSize), vec2(0.0), texSize - 1.0));
            uint h = t.x * 374761393u + t.y * 668265263u;
            h = (h ^ (h >> 13u)) * 1274126177u;
            h ^= h >> 16u;
            return float(h & 0xFFFFFFu) / 16777216.0;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float n = noise(fragTexCoord);
            if (n < dissolve) discard;
            if (n < dissolve + edgeWidth) texel.rgb = vec3(1.0, 0.59, 0.16);
            finalColor = texel;
        }
        """;

    private readonly Shader _shader;
    private readonly int _amount, _edge, _size;

    public DissolveShader()
    {
        _shader = FragmentShader.Compile(Fragment, "dissolve");
        _amount = Raylib_cs.Raylib.GetShaderLocation(_shader, "dissolve");
        _edge = Raylib_cs.Raylib.GetShaderLocation(_shader, "edgeWidth");
        _size = Raylib_cs.Raylib.GetShaderLocation(_shader, "texSize");
    }

    /// <summary>The compiled shader (the native library's default vertex stage).</summary>
    public Shader Shader => _shader;

    /// <summary>Sets the uniforms before a draw call: x = amount, y/z = the sampled texture's size in texels.</summary>
    public void Apply(Shader shader, System.Numerics.Vector4 parameters)
    {
        float value = parameters.X, edge = EdgeWidth;
        var size = new System.Numerics.Vector2(parameters.Y, parameters.Z);
        Rlgl.SetUniform(_amount, &value, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_edge, &edge, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_size, &size, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
