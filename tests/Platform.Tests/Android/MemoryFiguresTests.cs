/*
 * Checks the memory figures that RuntimeMemoryFigures gathers from a meminfo text and from the
 * .NET garbage collector. Tests write their own meminfo file into a temporary folder and pass its
 * path in, so the expected numbers do not depend on the machine. TryRead yields the combined
 * figures, ReadMemAvailable and ParseMemAvailable cover the file part, and LastCollection exposes
 * the collector record in use. Two tests measure allocated bytes and retry when a garbage
 * collection disturbs the measurement. The last one checks how DeviceMemory.Source is replaced and
 * reset between hosts.
 */
using Engine;
using Platform.Android;
using TestSupport;

namespace Platform.Tests.Android;

public class MemoryFiguresTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// removed by Dispose when it ends.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Available_memory_comes_from_meminfo()
    {
        var path = _dir.File("meminfo");
        // MemFree and MemAvailable differ on purpose, so reading the wrong line would show. The
        // value is in kB and the figure in bytes: 2048000 * 1024.
        File.WriteAllText(path, "MemTotal:       16000000 kB\nMemFree:         1000000 kB\nMemAvailable:    2048000 kB\n");
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: path);
        Assert.True(source.TryRead(out var f));
        Assert.Equal(2048000L * 1024, f.AvailableBytes);
        Assert.True(f.MaxHeapBytes >= f.TotalHeapBytes);
        Assert.True(f.FreeHeapBytes >= 0 && f.FreeHeapBytes <= f.TotalHeapBytes);
    }

    /// <summary>
    /// The name has to stand at the start of a line and be followed directly by the colon, so the
    /// indented line in the last row is passed over and the next one gives 6 * 1024. Digits must
    /// follow after spaces; a missing number, "12x" or a value too large for a long gives null
    /// instead of a partial or wrapped number. The unit may be absent, and a missing newline or a
    /// carriage return at the end does no harm.
    /// </summary>
    [Theory]
    [InlineData("MemTotal: 16 kB\nMemAvailable:    2048000 kB\nCached: 5 kB\n", 2048000L * 1024)]
    [InlineData("MemAvailable:\t7 kB", null)]            // a tab is not the kernel's layout
    [InlineData("MemAvailable: 7", 7L * 1024)]            // last line, no unit, no newline
    [InlineData("MemAvailable: 7 kB\r\n", 7L * 1024)]
    [InlineData("MemAvailable: kB\n", null)]
    [InlineData("MemAvailable: 12x kB\n", null)]
    [InlineData("MemAvailableX: 5 kB\nMemFree: 9 kB\n", null)]
    [InlineData("MemFree: 9 kB\n", null)]
    [InlineData("", null)]
    [InlineData("MemAvailable: 99999999999999999999 kB\n", null)] // would overflow
    [InlineData("  MemAvailable: 5 kB\nMemAvailable: 6 kB\n", 6L * 1024)]
    public void Meminfo_text_is_parsed_to_bytes_or_refused(string text, long? expected)
    {
        Assert.Equal(expected, RuntimeMemoryFigures.ParseMemAvailable(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Each_read_sees_the_file_as_it_is_now()
    {
        var path = _dir.File("meminfo");
        File.WriteAllText(path, "MemAvailable:    1000 kB\n");
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: path);
        Assert.Equal(1000L * 1024, source.ReadMemAvailable());
        // Longer than the first text and than the read buffer: the whole file is read again.
        File.WriteAllText(path, new string('x', 5000) + "\nMemAvailable:    2500 kB\n");
        Assert.Equal(2500L * 1024, source.ReadMemAvailable());
        // Once the line is gone the result is null; the value from the earlier read must not be
        // carried over.
        File.WriteAllText(path, "MemFree: 3 kB\n");
        Assert.Null(source.ReadMemAvailable());
    }

    [Fact]
    public void Without_meminfo_the_collector_view_of_the_machine_is_used()
    {
        // The path points to a file that was never created. TryRead must still succeed, with a
        // positive figure taken from the collector.
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: _dir.File("missing"));
        Assert.True(source.TryRead(out var f));
        Assert.True(f.AvailableBytes > 0);
    }

    [Fact]
    public void The_heap_limit_setting_caps_the_reported_heap()
    {
        var source = new RuntimeMemoryFigures(heapLimitMB: 64);
        Assert.True(source.TryRead(out var f));
        Assert.True(f.MaxHeapBytes >= 64L * 1024 * 1024);
        // The limit of 64 MiB is reported as it is unless the heap is already larger. Then the
        // maximum rises to the current total, which keeps MaxHeapBytes from falling below
        // TotalHeapBytes.
        Assert.True(f.MaxHeapBytes == 64L * 1024 * 1024 || f.MaxHeapBytes == f.TotalHeapBytes);
    }

    [Fact]
    public void A_read_without_a_collection_since_the_last_allocates_nothing_and_a_collection_is_seen()
    {
        var path = _dir.File("meminfo");
        File.WriteAllText(path, "MemAvailable:    1000 kB\n");
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: path);
        GC.Collect();
        Assert.True(source.TryRead(out _));
        Assert.Equal(GC.GetGCMemoryInfo().Index, source.LastCollection().Index);

        // A collection from elsewhere can land between the reads; then the read is tried again.
        long bytes = -1;
        for (int attempt = 0; attempt < 5 && bytes != 0; attempt++)
        {
            // An unmeasured read first takes in the latest collection, so the measured read below
            // finds nothing new to pick up.
            Assert.True(source.TryRead(out _));
            int count = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            source.TryRead(out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // CollectionCount(0) also rises for collections of higher generations, so a changed
            // count means that some collection fell between the two readings and the attempt is
            // thrown away.
            if (GC.CollectionCount(0) != count) bytes = -1;
        }
        Assert.Equal(0, bytes);

        GC.Collect();
        var fresh = GC.GetGCMemoryInfo();
        // The index identifies the collection, so equal values show that the source has moved on
        // to the newest record and does not return the one it held before.
        Assert.Equal(fresh.Index, source.LastCollection().Index);
        Assert.Equal(fresh.TotalCommittedBytes, source.LastCollection().TotalCommittedBytes);
    }

    [Fact]
    public void The_first_read_after_a_collection_takes_the_record_noticed_then_without_allocating()
    {
        var path = _dir.File("meminfo");
        File.WriteAllText(path, "MemAvailable:    1000 kB\n");
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: path);
        // A read before the loop keeps the one-time costs of first use out of the measurement.
        Assert.True(source.TryRead(out _));

        // A collection from elsewhere can land between the collection and the read; then again.
        long bytes = -1;
        GCMemoryInfo expected = default, read = default;
        for (int attempt = 0; attempt < 5 && bytes != 0; attempt++)
        {
            GC.Collect();
            // Lets the finalizer thread work through its queue after the collection, so what runs
            // there is done before the expected record is taken and measuring starts.
            GC.WaitForPendingFinalizers();
            expected = GC.GetGCMemoryInfo();
            int count = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            source.TryRead(out _);
            // Fetched inside the measured stretch, so getting the record has to be free of
            // allocation as well as the read itself.
            read = source.LastCollection();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) != count) bytes = -1;
        }
        Assert.Equal(0, bytes);
        Assert.Equal(expected.Index, read.Index);
        Assert.Equal(expected.TotalCommittedBytes, read.TotalCommittedBytes);
        Assert.Equal(expected.HeapSizeBytes, read.HeapSizeBytes);
    }

    [Fact]
    public void Tests_and_scenes_can_put_their_own_figures_in_place_until_the_next_run()
    {
        using (var host = new HeadlessHost())
        {
            var fixedFigures = new FixedMemoryFigures(FixedMemoryFigures.FromMiB(512, 256, 300));
            // Source is static and would outlive this host. The second host must find a
            // RuntimeMemoryFigures there again, so fixed figures from one test cannot leak into
            // the next.
            DeviceMemory.Source = fixedFigures;
            Assert.Same(fixedFigures, DeviceMemory.Source);
        }
        using (var host = new HeadlessHost())
            Assert.IsType<RuntimeMemoryFigures>(DeviceMemory.Source);
    }
}
