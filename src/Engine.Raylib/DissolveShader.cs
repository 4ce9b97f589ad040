using System.Text;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Fragment shader for dissolving sprites: pixels whose value-noise (over the texture coordinate,
/// so the pattern sticks to the picture) falls below the dissolve amount are discarded.
/// </summary>
internal sealed class DissolveShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float dissolve;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            float n = noise(fragTexCoord * 16.0) * 0.7 + noise(fragTexCoord * 48.0) * 0.3;
            if (n < dissolve) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly int _amount;

    public unsafe DissolveShader()
    {
        byte[] source = Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = source)
            _shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib_cs.Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The dissolve shader did not compile.");
        _amount = Raylib_cs.Raylib.GetShaderLocation(_shader, "dissolve");
    }

    public unsafe void Begin(float amount)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        float value = amount;
        Raylib_cs.Raylib.SetShaderValue(_shader, _amount, &value, ShaderUniformDataType.Float);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
