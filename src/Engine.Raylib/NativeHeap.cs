using System.Runtime.InteropServices;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Keeps memory the graphics driver frees every frame inside the C heap. The GNU C library by
/// default hands the top of its heap back to the system once a little is free, and the driver
/// (seen with the software rasteriser) frees and takes large blocks again every frame, so each
/// frame paid for fresh pages (page faults, zeroed memory). The heap now keeps up to 64 MB free
/// and serves blocks below 32 MB itself.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;
    private const int KeepFree = 64 << 20, LargestFromHeap = 32 << 20;

    /// <summary>Applies the settings on Linux; elsewhere, or without the call, nothing changes.
    /// Returns whether both were taken.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return mallopt(MmapThreshold, LargestFromHeap) == 1 && mallopt(TrimThreshold, KeepFree) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
