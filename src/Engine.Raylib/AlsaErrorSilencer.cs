using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Stops the Linux sound library from printing its own error lines to the console while the audio
/// device probes for hardware (a machine without a sound card prints dozens). Whether a device
/// opened is still logged once by <see cref="RaylibAudioDevice"/>.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool s_done;

    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux())
            return;
        s_done = true;
        try
        {
            SetErrorHandler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library: nothing prints, nothing to silence.
        }
    }

    // The handler is variadic in C; extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(nint handler);
}
