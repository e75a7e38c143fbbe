using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

/// <summary>The window's C heap setting: large driver buffers live in maps of their own, also after large blocks were freed.</summary>
public sealed class NativeHeapSettingTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private const long MiB = 1024 * 1024;

    [Fact]
    public void A_large_block_gets_its_own_map_after_a_larger_one_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var gpu = new GpuResources();
        // Freeing a block that had its own map is what makes glibc raise its threshold, up to 32 MiB.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal((int)(31 * MiB + MiB / 2)));

        // A free chunk inside the heap that is large enough is always used first, whatever the
        // threshold; a level's buffers are rarely that lucky. Other tests of this process leave
        // free memory behind, so the heap's top is given back first and the block is made larger
        // than all that is still free, below the raised threshold.
        MallocTrim(0);
        var heap = MallInfo();
        long size = Math.Max(24 * MiB, (long)heap.Fordblks + MiB);
        Assert.True(size <= 31 * MiB, $"the heap has {heap.Fordblks} bytes free: the test cannot tell");
        long before = (long)heap.Hblkhd;
        IntPtr block = Marshal.AllocHGlobal((nint)size);
        long after = (long)MallInfo().Hblkhd;
        Marshal.FreeHGlobal(block);

        Assert.True(after - before >= size, $"a {size}-byte block went into the heap (separately mapped bytes {before} -> {after})");
    }
}
