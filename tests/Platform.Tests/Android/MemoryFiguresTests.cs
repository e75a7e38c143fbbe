using Engine;
using Platform.Android;
using TestSupport;

namespace Platform.Tests.Android;

public class MemoryFiguresTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Available_memory_comes_from_meminfo()
    {
        var path = _dir.File("meminfo");
        File.WriteAllText(path, "MemTotal:       16000000 kB\nMemFree:         1000000 kB\nMemAvailable:    2048000 kB\n");
        var source = new RuntimeMemoryFigures(heapLimitMB: 512, memInfoPath: path);
        Assert.True(source.TryRead(out var f));
        Assert.Equal(2048000L * 1024, f.AvailableBytes);
        Assert.True(f.MaxHeapBytes >= f.TotalHeapBytes);
        Assert.True(f.FreeHeapBytes >= 0 && f.FreeHeapBytes <= f.TotalHeapBytes);
    }

    [Fact]
    public void Without_meminfo_the_collector_view_of_the_machine_is_used()
    {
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
        Assert.True(f.MaxHeapBytes == 64L * 1024 * 1024 || f.MaxHeapBytes == f.TotalHeapBytes);
    }

    [Fact]
    public void Tests_and_scenes_can_put_their_own_figures_in_place_until_the_next_run()
    {
        using (var host = new HeadlessHost())
        {
            var fixedFigures = new FixedMemoryFigures(FixedMemoryFigures.FromMiB(512, 256, 300));
            DeviceMemory.Source = fixedFigures;
            Assert.Same(fixedFigures, DeviceMemory.Source);
        }
        using (var host = new HeadlessHost())
            Assert.IsType<RuntimeMemoryFigures>(DeviceMemory.Source);
    }
}
