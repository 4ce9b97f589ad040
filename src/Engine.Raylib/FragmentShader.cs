using System.Text;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>Compiles a fragment stage over <see cref="LinearVertex"/> or a vertex stage of its own.</summary>
internal static class FragmentShader
{
    /// <summary>
    /// Passes position, texture coordinates and colour through like the native default vertex stage,
    /// but interpolates them linearly on screen: everything is drawn with an orthographic projection,
    /// so the picture is the same, and a software rasteriser skips the per-pixel perspective divide.
    /// Fragment stages used with it declare their inputs <c>noperspective</c>.
    /// </summary>
    public const string LinearVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        noperspective out vec2 fragTexCoord;
        noperspective out vec4 fragColor;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The compiled shader (<paramref name="vertex"/> null: <see cref="LinearVertex"/>);
    /// refuses source that does not compile, naming <paramref name="name"/>.</summary>
    public static unsafe Shader Compile(string source, string name, string? vertex = null)
    {
        byte[] fsBytes = Encoding.UTF8.GetBytes(source + "\0");
        byte[] vsBytes = Encoding.UTF8.GetBytes((vertex ?? LinearVertex) + "\0");
        Shader shader;
        fixed (byte* fs = fsBytes)
        fixed (byte* vs = vsBytes)
            shader = Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The {name} shader did not compile.");
        return shader;
    }
}
