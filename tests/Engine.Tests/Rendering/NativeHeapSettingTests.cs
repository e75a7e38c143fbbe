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

    [Fact]
    public void A_large_block_gets_its_own_map_after_a_larger_one_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var gpu = new GpuResources();
        // Freeing a block that had its own map is what makes glibc raise its threshold.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(8 * 1024 * 1024));

        int size = 4 * GpuResources.SeparateBlockBytes;
        long before = (long)MallInfo().Hblkhd;
        IntPtr block = Marshal.AllocHGlobal(size);
        long after = (long)MallInfo().Hblkhd;
        Marshal.FreeHGlobal(block);

        Assert.True(after - before >= size, $"a {size}-byte block went into the heap (separately mapped bytes {before} -> {after})");
    }
}
