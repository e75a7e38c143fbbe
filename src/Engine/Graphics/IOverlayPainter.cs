namespace Engine;

/// <summary>
/// A system that draws over the 3D view each drawn frame (the UI, full-screen ads, toasts).
/// The window host clears one <see cref="DrawList2D"/>, calls every painter among the runtime's
/// systems in ascending <see cref="OverlayOrder"/>, runs the immediate-mode GUI pass, and draws
/// the list. Headless hosts may call painters to inspect what would be drawn.
/// A triangle whose texture is a render target is drawn with its rows flipped (GPU images are stored upside down).
/// </summary>
public interface IOverlayPainter
{
    /// <summary>Lower first: the UI is 0; full-screen overlays above it use 1000 and more.</summary>
    int OverlayOrder { get; }
    void Paint(DrawList2D list, int screenWidth, int screenHeight);

    /// <summary>True while this overlay takes all pointer and keyboard input (a full-screen ad): the UI below ignores input.</summary>
    bool CapturesInput => false;
}
