namespace Corvant.Ads;

// The banner cycle and the banner space are the controller's other half, kept in their own file.
// These are the points where this half reaches it; until that file is present they do nothing.
public sealed partial class AdsController
{
    /// <summary>Every frame: applies a banner request that has stood long enough, and refreshes the banner.</summary>
    partial void ProcessBannerUpdate();

    /// <summary>Lays out the registered panels for the banner height of the current screen.</summary>
    partial void UpdateBannerSize();

    /// <summary>Lays out the registered panels for a banner of <paramref name="size"/> canvas units.</summary>
    partial void SetBannerSize(float size);

    /// <summary>Takes every network's main banner down.</summary>
    private void HideAllBanners()
    {
        objAdmob?.HideBanner();
        objAppLovin?.HideBanner();
    }
}
