using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

/// <summary>Giving the C heap's free pages back: the gaps freed blocks leave between live ones stop being resident.</summary>
public sealed partial class CHeapTrimTests
{
    [LibraryImport("libc", EntryPoint = "mincore")]
    private static unsafe partial int MinCore(nint start, nuint length, byte* vector);

    private const int Page = 4096;
    private const int BlockBytes = 64 * 1024;
    private const int Blocks = 64;

    /// <summary>Of the whole pages inside each block, the share the kernel holds in memory.</summary>
    private static unsafe double ResidentShare(IReadOnlyList<nint> blocks)
    {
        int resident = 0, pages = 0;
        var vector = stackalloc byte[BlockBytes / Page];
        foreach (var block in blocks)
        {
            nint first = (block + Page - 1) & ~(nint)(Page - 1);
            int count = (int)((block + BlockBytes - first) / Page) - 1;
            if (MinCore(first, (nuint)(count * Page), vector) != 0) throw new InvalidOperationException($"mincore failed: {Marshal.GetLastPInvokeError()}");
            for (int i = 0; i < count; i++) resident += vector[i] & 1;
            pages += count;
        }
        return (double)resident / pages;
    }

    [Fact]
    public unsafe void Freed_blocks_between_live_ones_leave_memory_once_the_pages_are_given_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blocks under the separate-map threshold, taken one after another; every other one is
        // freed, so each freed block is a gap between live ones instead of joining the heap's free top.
        var freed = new List<nint>();
        var live = new List<nint>();
        try
        {
            for (int i = 0; i < 2 * Blocks; i++)
            {
                var block = Marshal.AllocHGlobal(BlockBytes);
                new Span<byte>((void*)block, BlockBytes).Fill(0x5A);
                (i % 2 == 0 ? live : freed).Add(block);
            }
            foreach (var block in freed) Marshal.FreeHGlobal(block);
            double before = ResidentShare(freed);

            CHeap.GiveBackFreePages();

            double after = ResidentShare(freed);
            Assert.True(before > 0.9, $"only {before:P0} of the freed blocks' pages were resident before: the probe cannot tell");
            Assert.True(after < 0.2, $"{after:P0} of the freed blocks' pages still resident after giving them back");
            Assert.True(ResidentShare(live) > 0.9, "live blocks lost their pages");
        }
        finally
        {
            foreach (var block in live) Marshal.FreeHGlobal(block);
        }
    }
}
