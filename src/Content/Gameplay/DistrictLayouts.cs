using Content.City;
using Engine;

namespace Content.Gameplay;

/// <summary>
/// The generated districts: the same preset always gives the same city, so a layout is made once
/// and handed out again while it lives. The last one asked for is kept (replaying a level need not
/// wait for the generator); the others are only weakly held, so the collection at a change of
/// level frees them and a session of all eight levels holds one district, not eight.
/// The layouts are read-only once made.
/// </summary>
public static class DistrictLayouts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, WeakReference<CityLayout>> Cache = new();
    private static CityLayout? _last;

    public static CityLayout For(int level)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(level, out var held) && held.TryGetTarget(out var layout)) return _last = layout;
            var preset = CityPresets.ForLevel(level);
            layout = preset.Generate();
            Log.Info($"District {preset.District.Name} generated: {layout.Buildings.Count} buildings, {layout.Graph.Edges.Count} roads");
            Cache[level] = new WeakReference<CityLayout>(layout);
            return _last = layout;
        }
    }
}
