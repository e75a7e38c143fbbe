using System.Globalization;

namespace Platform.Android;

/// <summary>
/// The machine's figures: the heap from the .NET garbage collector, limited to a phone-like
/// heap limit (the collector's own limit is the whole machine), and the available memory from
/// /proc/meminfo, or from the collector's view of the machine where that file is missing.
/// </summary>
public sealed class RuntimeMemoryFigures : IMemoryFiguresSource
{
    private const long MiB = 1024 * 1024;
    private readonly long _heapLimitBytes;
    private readonly string _memInfoPath;

    public RuntimeMemoryFigures(long heapLimitMB, string memInfoPath = "/proc/meminfo")
    {
        _heapLimitBytes = Math.Max(64, heapLimitMB) * MiB;
        _memInfoPath = memInfoPath;
    }

    public bool TryRead(out MemoryFigures figures)
    {
        figures = default;
        try
        {
            var info = GC.GetGCMemoryInfo();
            long used = GC.GetTotalMemory(forceFullCollection: false);
            long committed = info.TotalCommittedBytes > 0 ? info.TotalCommittedBytes : info.HeapSizeBytes;
            long total = Math.Max(committed, used);
            long max = info.TotalAvailableMemoryBytes > 0 ? Math.Min(_heapLimitBytes, info.TotalAvailableMemoryBytes) : _heapLimitBytes;
            max = Math.Max(max, total);
            long available = ReadMemAvailable() ?? Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes);
            figures = new MemoryFigures(max, total, total - used, available);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>"MemAvailable:  123456 kB" from the kernel, in bytes; null when it cannot be read.</summary>
    internal long? ReadMemAvailable()
    {
        try
        {
            if (!File.Exists(_memInfoPath)) return null;
            foreach (var line in File.ReadLines(_memInfoPath))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    return kb * 1024;
                return null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
