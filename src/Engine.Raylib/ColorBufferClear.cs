using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Clears only the colour buffer. The native library's clear also clears depth, which nothing here
/// tests; with a combined depth and stencil buffer that is a masked write over every pixel, a
/// noticeable part of a frame under software rasterisation. Falls back to the native clear where
/// the system's GL library cannot be found.
/// </summary>
internal static unsafe class ColorBufferClear
{
    private const uint ColorBufferBit = 0x4000;
    private static readonly delegate* unmanaged<uint, void> s_clear = Find();

    public static void Clear(Engine.Color color)
    {
        if (s_clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(RaylibRenderer.ToNative(color));
            return;
        }
        Rlgl.ClearColor(color.R8, color.G8, color.B8, color.A8);
        s_clear(ColorBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glClear", out IntPtr clear))
                return (delegate* unmanaged<uint, void>)clear;
        }
        return null;
    }
}
