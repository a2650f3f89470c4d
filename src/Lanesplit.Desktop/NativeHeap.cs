using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Keeps the C library's heap from holding on to the big blocks the window's start-up makes and lets go of: the
/// decoded atlas pictures and their mipmaps (tens of megabytes, each freed as soon as its texture is up).
/// </summary>
/// <remarks>
/// glibc hands a big block out as a mapping of its own and gives it back to the system when it is freed, but the
/// first such block freed raises its bar for "big" to that block's size: the blocks after it (the next picture, the
/// mipmaps) are then carved out of a thread's heap instead, and stay in the process, unused, for the whole ride.
/// Fixing the bar keeps every block of a megabyte or more a mapping of its own. The heap's free top is given back
/// once more than a few megabytes of it are free, as glibc's own bar would have it, so what a frame takes and gives
/// back stays in the heap.
/// </remarks>
internal static class NativeHeap
{
    /// <summary>Blocks of this size or more are mappings of their own.</summary>
    public const int LargeBlockBytes = 1024 * 1024;

    /// <summary>Free memory at the heap's top beyond this is given back.</summary>
    public const int KeptTopBytes = 2 * LargeBlockBytes;

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Fixes the bars, where the C library is glibc; elsewhere (another C library or system) it does nothing.
    /// True when both were taken.</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Each call answers 1 when the setting was taken; a library that refuses one keeps its own behaviour.
            return mallopt(M_MMAP_THRESHOLD, LargeBlockBytes) == 1 & mallopt(M_TRIM_THRESHOLD, KeptTopBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int mallopt(int param, int value);
}
