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

    private const int MiB = 1024 * 1024;

    [Fact]
    public void Large_blocks_get_maps_of_their_own_after_a_larger_one_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var gpu = new GpuResources();
        // Freeing a block that had its own map is what makes glibc raise its threshold, up to 32 MiB.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(31 * MiB + MiB / 2));

        // A free chunk of the heap that is large enough is always used first, whatever the threshold,
        // and other tests of this process leave free memory behind. So blocks of 1 MiB are taken
        // until the heap has none left that large: with the setting, the next one gets its own map;
        // with glibc's raised threshold, every one would come from the heap, grown as needed.
        const int most = 192;
        var blocks = new List<IntPtr>(most);
        bool mapped = false;
        try
        {
            while (!mapped && blocks.Count < most)
            {
                long before = (long)MallInfo().Hblkhd;
                blocks.Add(Marshal.AllocHGlobal(MiB));
                mapped = (long)MallInfo().Hblkhd - before >= MiB;
            }
        }
        finally
        {
            foreach (var block in blocks) Marshal.FreeHGlobal(block);
        }

        Assert.True(mapped, $"none of {blocks.Count} blocks of 1 MiB got a map of its own: the threshold followed the freed block up");
    }
}
