using Engine;

namespace Platform.Android;

/// <summary>
/// The memory figures the memory advisor reads, in bytes: the heap's limit, its current size and
/// the free part of it (the runtime's maxMemory, totalMemory and freeMemory), and the memory the
/// system still has available.
/// </summary>
public readonly record struct MemoryFigures(long MaxHeapBytes, long TotalHeapBytes, long FreeHeapBytes, long AvailableBytes);

/// <summary>Where the figures come from; tests inject their own.</summary>
public interface IMemoryFiguresSource
{
    /// <summary>False when the figures cannot be obtained on this machine.</summary>
    bool TryRead(out MemoryFigures figures);
}

/// <summary>The source the game uses; reset to the machine's figures when a runtime starts.</summary>
public static class DeviceMemory
{
    private static IMemoryFiguresSource? _source;

    static DeviceMemory()
    {
        EngineRuntime.RegisterStaticReset(() => _source = null);
    }

    public static IMemoryFiguresSource Source
    {
        get => _source ??= new RuntimeMemoryFigures(PlatformSettings.Current.HeapLimitMB);
        set => _source = value;
    }
}

/// <summary>Figures set by hand (tests, a scene that simulates a low-memory phone).</summary>
public sealed class FixedMemoryFigures : IMemoryFiguresSource
{
    public FixedMemoryFigures(MemoryFigures? figures = null) { Figures = figures; }

    /// <summary>Null: the figures are unavailable.</summary>
    public MemoryFigures? Figures { get; set; }
    public int Reads { get; private set; }

    public bool TryRead(out MemoryFigures figures)
    {
        Reads++;
        figures = Figures.GetValueOrDefault();
        return Figures.HasValue;
    }

    /// <summary>Figures in MiB: a heap of <paramref name="maxMB"/> with <paramref name="usedMB"/> in use, and the system's available memory.</summary>
    public static MemoryFigures FromMiB(double maxMB, double usedMB, double availableMB)
    {
        const double MiB = 1024 * 1024;
        long max = (long)(maxMB * MiB), used = (long)(usedMB * MiB);
        return new MemoryFigures(max, used, 0, (long)(availableMB * MiB));
    }
}
