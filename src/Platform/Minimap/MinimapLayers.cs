using Engine;

namespace Platform.Minimap;

/// <summary>The layer of things only the minimap shows (the route line, the icons).</summary>
public static class MinimapLayers
{
    public const int Minimap = 10;
    public const int Mask = 1 << Minimap;

    /// <summary>Keeps a screen camera from drawing the minimap's own marks.</summary>
    public static void HideFrom(Camera camera) => camera.CullingMask &= ~Mask;
}
