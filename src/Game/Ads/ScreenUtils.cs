using Engine;

namespace Corvant.Ads;

/// <summary>
/// Screen scale figures for the banner space, measured against the 1920 x 1080 reference screen
/// the canvases are laid out on.
/// </summary>
public static class ScreenUtils
{
    public const float EthalonWidth = 1920;
    public const float EthalonHeight = 1080;

    /// <summary>(width + height) of the screen over that of the reference screen: 1 at 1920 x 1080.</summary>
    public static float ScaleRatio() => (Screen.Width + Screen.Height) / (EthalonWidth + EthalonHeight);

    /// <summary>Pixels per density-independent pixel; 1 when the screen reports no dots per inch.</summary>
    public static float DpxRatio()
    {
        float dpi = Screen.Dpi;
        return dpi == 0 ? 1f : dpi / 160f;
    }
}
