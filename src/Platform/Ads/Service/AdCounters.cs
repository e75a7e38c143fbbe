namespace Platform.Ads;

/// <summary>How many loads were requested and how many ads went on screen, per ad unit.</summary>
internal sealed class AdCounters
{
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _shows = new(StringComparer.Ordinal);

    public void CountLoad(string unitId) => _loads[unitId] = LoadCount(unitId) + 1;
    public void CountShow(string unitId) => _shows[unitId] = ShowCount(unitId) + 1;
    public int LoadCount(string unitId) => _loads.TryGetValue(unitId, out var n) ? n : 0;
    public int ShowCount(string unitId) => _shows.TryGetValue(unitId, out var n) ? n : 0;
}
