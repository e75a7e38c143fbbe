using Engine;

namespace Platform.Minimap;

/// <summary>The layer of things only the minimap shows (the route line, the icons, the city's picture), and the layer of the still city it pictures.</summary>
public static class MinimapLayers
{
    public const int Minimap = 10;
    public const int Mask = 1 << Minimap;
    /// <summary>The city's still meshes: the screen cameras draw them, and <see cref="MinimapBackdrop"/> pictures them once for the map.</summary>
    public const int Backdrop = 11;
    public const int BackdropMask = 1 << Backdrop;

    /// <summary>Keeps a screen camera from drawing the minimap's own marks.</summary>
    public static void HideFrom(Camera camera) => camera.CullingMask &= ~Mask;
}
