using Microsoft.Win32.SafeHandles;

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
        CollectionRecord.Watch();
    }

    public bool TryRead(out MemoryFigures figures)
    {
        figures = default;
        try
        {
            var info = LastCollection();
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

    // The collector's figures describe its last finished collection and change only when another
    // finishes; asking for them makes a new 288-byte record each time, so one is kept while the
    // collection count and the collector's pause total are both as they were when it was read.
    // A background collection runs alongside play: it is counted when it starts, and its last
    // pause comes near its end, so a record read while one runs is read again after that pause.
    // A new one is usually waiting, read on the finalizer thread when the collection was noticed.
    private GCMemoryInfo _collection;
    private int _collectionCount = -1;
    private long _pauseTicks;

    internal GCMemoryInfo LastCollection()
    {
        int before = GC.CollectionCount(0);
        long pause = GC.GetTotalPauseDuration().Ticks;
        if (before == _collectionCount && pause == _pauseTicks) return _collection;
        if (CollectionRecord.TryGet(before, pause, out var noticed))
        {
            _collection = noticed;
            _collectionCount = before;
            _pauseTicks = pause;
            return noticed;
        }
        var info = GC.GetGCMemoryInfo();
        int after = GC.CollectionCount(0);
        _collection = info;
        _collectionCount = before == after ? after : -1;
        _pauseTicks = pause;
        return info;
    }

    /// <summary>"MemAvailable:  123456 kB" from the kernel, in bytes; null when it cannot be read.</summary>
    // Read every 20 s during play: the file stays open and is read again from its start into one
    // buffer (the kernel makes the text afresh for each read), parsed as bytes, with no strings.
    internal long? ReadMemAvailable()
    {
        try
        {
            if (_memInfo == null || _memInfo.IsClosed)
            {
                if (!File.Exists(_memInfoPath)) return null;
                _memInfo = File.OpenHandle(_memInfoPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            int length = 0;
            while (true)
            {
                int n = RandomAccess.Read(_memInfo, _buffer.AsSpan(length), length);
                if (n <= 0) break;
                length += n;
                if (length == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            }
            return ParseMemAvailable(_buffer.AsSpan(0, length));
        }
        catch (IOException) { Close(); }
        catch (UnauthorizedAccessException) { Close(); }
        return null;
    }

    private SafeFileHandle? _memInfo;
    private byte[] _buffer = new byte[4096];

    private void Close()
    {
        _memInfo?.Dispose();
        _memInfo = null;
    }

    private static ReadOnlySpan<byte> MemAvailableKey => "MemAvailable:"u8;

    /// <summary>The "MemAvailable:" line of meminfo text, in bytes (the kernel gives kB); null when absent or malformed.</summary>
    internal static long? ParseMemAvailable(ReadOnlySpan<byte> text)
    {
        while (!text.IsEmpty)
        {
            int end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? ReadOnlySpan<byte>.Empty : text[(end + 1)..];
            if (!line.StartsWith(MemAvailableKey)) continue;
            var value = line[MemAvailableKey.Length..].TrimStart((byte)' ');
            int digits = 0;
            long kb = 0;
            while (digits < value.Length && value[digits] >= (byte)'0' && value[digits] <= (byte)'9')
            {
                if (kb > (long.MaxValue / 1024 - 9) / 10) return null;
                kb = kb * 10 + (value[digits] - (byte)'0');
                digits++;
            }
            if (digits == 0) return null;
            var rest = value[digits..];
            // Only blanks and the unit may follow the number.
            if (!rest.IsEmpty && rest[0] != (byte)' ' && rest[0] != (byte)'\r') return null;
            return kb * 1024;
        }
        return null;
    }
}
