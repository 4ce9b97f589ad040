using System.Text;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>Compiles a fragment stage over the native library's default vertex stage.</summary>
internal static class FragmentShader
{
    /// <summary>The compiled shader; refuses source that does not compile, naming <paramref name="name"/>.</summary>
    public static unsafe Shader Compile(string source, string name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(source + "\0");
        Shader shader;
        fixed (byte* fs = bytes)
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The {name} shader did not compile.");
        return shader;
    }
}
