using BenchCommon;

namespace ChaseBench;

/// <summary>Per-frame milliseconds and bytes of one level's measured chase.</summary>
internal sealed class FrameSamples
{
    public List<double> GameMs { get; } = new();
    public List<double> BareMs { get; } = new();
    public List<long> Bytes { get; } = new();
    /// <summary>What the bare world's steps allocated in each counted frame (the physics library's own).</summary>
    public List<long> BareBytes { get; } = new();
    public int Restarts { get; set; }
    public int Gen0 { get; set; }
    public int Gen1 { get; set; }
    public int Gen2 { get; set; }
    public int Steps { get; set; }
    /// <summary>Methods the runtime compiled during the counted frames (0 once tiering is done).</summary>
    public long Compiled { get; set; }

    public int Frames => GameMs.Count;
    public double GameMedian => Stats.Median(GameMs);
    public double GameP99 => Stats.Percentile(GameMs, 0.99);
    public double BareMedian => Stats.Median(BareMs);
    public double BareP99 => Stats.Percentile(BareMs, 0.99);
    public double BytesMean => Bytes.Count == 0 ? 0 : Bytes.Average(b => (double)b);
    public double BytesMedian => Stats.Median(Bytes.Select(b => (double)b).ToArray());
    public int FramesAllocating => Bytes.Count(b => b > 0);
}
