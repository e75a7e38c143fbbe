using System.Reflection;
using Corvant.Ads;
using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>
/// What the promotion panel asks of the ads controller: to hear when a full-screen ad covers
/// the screen, and to take the top banner down while the panel shows.
/// </summary>
internal static class PromoAds
{
    private static readonly MethodInfo? ForceHide =
        typeof(AdsController).GetMethod("ForcefullyHideBanner", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
    private static bool _reportedMissing;

    public static void AddOverlayListener(AdsController.TempShowHideScreensOtherAds listener) =>
        AdsController.Instance.AddTempAdListener(listener);

    public static void RemoveOverlayListener(AdsController.TempShowHideScreensOtherAds listener) =>
        AdsController.Existing?.RemoveTempAdListener(listener);

    /// <summary>
    /// Cancels the banner request and hides the banners (unless extra banners are allowed).
    /// Looked up by name while the controller's banner half is still being written.
    /// </summary>
    public static void ForcefullyHideBanner()
    {
        var ads = AdsController.Instance;
        if (ForceHide != null)
        {
            ForceHide.Invoke(ads, null);
            return;
        }
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Warning("SelfCrossPromo: the ads controller cannot hide its banner yet; the banner may stay beside the panel");
    }
}
