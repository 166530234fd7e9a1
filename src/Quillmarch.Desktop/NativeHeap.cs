using System.Runtime.InteropServices;

namespace Quillmarch.Desktop;

/// <summary>
/// The C library's allocator, told to give large blocks back to the system as soon as they are freed. glibc serves a
/// block above its threshold from a mapping of its own, unmapped on free, but raises the threshold to the size of each
/// such block freed: from then on blocks of that size (a music loop's samples, a loop's work buffers) come from its
/// heaps, whose free pages stay resident. A fixed threshold keeps them mapped apart.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThresholdOption = -3;

    /// <summary>Blocks of at least this many bytes are mapped apart (glibc's default starts at 128 KiB and rises).</summary>
    private const int MmapThreshold = 1 << 20;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThresholdOption, MmapThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own policy.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int option, int value);
}
