using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace ChaseWindowBench;

/// <summary>
/// The C heap's own figures (glibc): what its arenas hold from the system, how much of that is in
/// use, how much is free but kept, and what lives in separate maps. Shows whether resident memory
/// that grows is live native data or free space the allocator keeps.
/// </summary>
internal static partial class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    [LibraryImport("libc", EntryPoint = "malloc_info")]
    private static partial int MallocInfo(int options, nint stream);

    [LibraryImport("libc", EntryPoint = "open_memstream")]
    private static partial nint OpenMemStream(out nint buffer, out nuint size);

    [LibraryImport("libc", EntryPoint = "fclose")]
    private static partial int FClose(nint stream);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint p);

    /// <summary>One line: arenas' bytes from the system, in use, free inside them; separately mapped blocks; the number of arenas.</summary>
    public static string Describe()
    {
        try
        {
            var m = MallInfo();
            int arenas = ArenaCount();
            return $"C heap: arenas {MiB(m.Arena)} from the system ({MiB(m.Uordblks)} in use, {MiB(m.Fordblks)} free in {m.Ordblks} chunks), " +
                   $"{MiB(m.Hblkhd)} in {m.Hblks} separate maps; {arenas} arenas";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "C heap: figures not available (" + e.GetType().Name + ")";
        }
    }

    private static int ArenaCount()
    {
        nint stream = OpenMemStream(out nint buffer, out nuint size);
        if (stream == 0) return -1;
        MallocInfo(0, stream);
        FClose(stream);
        try
        {
            string xml = Marshal.PtrToStringUTF8(buffer, (int)size);
            return Regex.Matches(xml, "<heap nr=").Count;
        }
        finally { Free(buffer); }
    }

    private static string MiB(nuint bytes) => $"{bytes / 1048576.0:F1} MiB";
}
