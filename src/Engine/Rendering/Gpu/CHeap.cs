using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Settings and housekeeping of the C heap (glibc), where the software GL driver keeps every
/// buffer and texture. Elsewhere (another C library, another system) these do nothing.
/// </summary>
internal static partial class CHeap
{
    private const int MallocMmapThreshold = -3;
    private const int SeparateBlockBytes = 256 * 1024;

    /// <summary>
    /// glibc puts blocks past a threshold in maps of their own, returned to the system when freed,
    /// but raises that threshold up to 32 MiB whenever such a block is freed: after the first freed
    /// image, a level's vertex buffers and textures land inside the heap, and what a left level
    /// freed stays resident there as gaps. A fixed threshold keeps them separate.
    /// </summary>
    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (mallopt(MallocMmapThreshold, SeparateBlockBytes) == 0) Log.Warning("The C heap kept its own threshold for separate blocks");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator decides.
        }
    }

    /// <summary>
    /// Hands the whole free pages inside every arena back to the system. glibc gives back only
    /// the free top of the main heap by itself: the gaps a left level's smaller blocks leave
    /// between live ones stay resident, and grow from level to level.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
