using Content.City;
using Engine;

namespace Content.Gameplay;

/// <summary>
/// The generated districts, made once per process: the same preset always gives the same city,
/// and replaying a level (or a test run of all eight) need not wait for the generator again.
/// The layouts are read-only once made.
/// </summary>
public static class DistrictLayouts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, CityLayout> Cache = new();

    public static CityLayout For(int level)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(level, out var layout)) return layout;
            var preset = CityPresets.ForLevel(level);
            layout = preset.Generate();
            Log.Info($"District {preset.District.Name} generated: {layout.Buildings.Count} buildings, {layout.Graph.Edges.Count} roads");
            Cache[level] = layout;
            return layout;
        }
    }
}
