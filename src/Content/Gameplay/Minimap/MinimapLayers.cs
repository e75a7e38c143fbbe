namespace Content.Gameplay.Minimap;

/// <summary>The object layer only the minimap camera draws: the simplified map, the route and the car icons.</summary>
public static class MinimapLayers
{
    public const int Map = 12;
    public const int MapMask = 1 << Map;
    /// <summary>What the screen cameras draw: everything but the minimap's layer.</summary>
    public const int WorldMask = ~MapMask;
}
