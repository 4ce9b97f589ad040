namespace Orvane.Engine.Raylib.Content;

// Fragment program of the dissolve shader. A texel stays while its noise is below _Dissolution
// (1 intact, 0 gone); texels just above the threshold glow as a burning edge. The noise is the
// same integer hash as the software device's, so both backends cut the same texels.
internal static class DissolveShaderSource
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Dissolution;
        uniform float _EdgeWidth;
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
            if (n >= _Dissolution) discard;
            if (_Dissolution < 1.0 && n >= _Dissolution - _EdgeWidth) texel.rgb = vec3(1.0, 0.59, 0.16);
            finalColor = texel;
        }
        """;
}
