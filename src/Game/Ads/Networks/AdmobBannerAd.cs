using Corvant.Quality;
using Engine;
using Platform.Ads;

namespace Corvant.Ads.AdNetworks;

/// <summary>
/// One AdMob banner view: it picks the unit (high floor, medium floor, default, as the other
/// AdMob formats do), creates the view at an anchor or a pixel position, loads it hidden, and
/// shows or hides it on request. View events reach the owner's callback on the next frame.
/// </summary>
public sealed class AdmobBannerAd
{
    internal AdPosition BannerPosition;
    internal readonly int positionX, positionY;
    internal readonly bool useCustomSize;
    internal readonly AdSize adSize;
    internal readonly Action<AdValue>? mGetPaidCallback;
    internal string mBannerId, mBannerIdHf, mBannerIdMf;
    internal readonly bool mShowAdmobHfFirst;
    internal readonly int countryGroupId;
    internal bool isInisialized;
    internal readonly bool IsBannerEnabled;
    internal BannerView? mBannerAd;
    internal bool mIsBannerLoaded;
    internal bool mIsBannerShowing;
    internal bool isBannerNeedToShow;
    internal Action<AdsResult>? mBannerCallback;

    /// <summary>A banner anchored at <paramref name="BannerPosition"/>.</summary>
    public AdmobBannerAd(AdSize adSize, string bannerId = "", string bannerIdHf = "", string bannerIdMf = "",
        bool ShowAdmobHfFirst = true, bool isInisialize = false, bool IsBannerEnabled = true, int countryGroupId = 0,
        AdPosition BannerPosition = AdPosition.Top, Action<AdValue>? getPaidCallback = null)
        : this(adSize, bannerId, bannerIdHf, bannerIdMf, ShowAdmobHfFirst, isInisialize, IsBannerEnabled, countryGroupId, getPaidCallback)
    {
        this.BannerPosition = BannerPosition;
        useCustomSize = false;
        Initialize();
    }

    /// <summary>A banner with its top-left corner at (<paramref name="positionX"/>, <paramref name="positionY"/>) pixels.</summary>
    public AdmobBannerAd(AdSize adSize, string bannerId, string bannerIdHf, string bannerIdMf,
        bool ShowAdmobHfFirst, bool isInisialize, bool IsBannerEnabled, int countryGroupId,
        int positionX, int positionY, Action<AdValue>? getPaidCallback = null)
        : this(adSize, bannerId, bannerIdHf, bannerIdMf, ShowAdmobHfFirst, isInisialize, IsBannerEnabled, countryGroupId, getPaidCallback)
    {
        this.positionX = positionX;
        this.positionY = positionY;
        useCustomSize = true;
        Initialize();
    }

    private AdmobBannerAd(AdSize adSize, string bannerId, string bannerIdHf, string bannerIdMf,
        bool showAdmobHfFirst, bool isInisialize, bool isBannerEnabled, int countryGroupId, Action<AdValue>? getPaidCallback)
    {
        this.adSize = adSize ?? AdSize.SmartBanner;
        mBannerId = bannerId ?? ""; mBannerIdHf = bannerIdHf ?? ""; mBannerIdMf = bannerIdMf ?? "";
        mShowAdmobHfFirst = showAdmobHfFirst;
        isInisialized = isInisialize;
        IsBannerEnabled = isBannerEnabled;
        this.countryGroupId = countryGroupId;
        mGetPaidCallback = getPaidCallback;
    }

    public void Initialize()
    {
        if (isInisialized) return;
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.Initialize(_ => isInisialized = true);
    }

    public bool IsInitialized() => isInisialized;

    /// <summary>(Re)creates the view for the current unit and loads it; a new view stays hidden until <see cref="ShowBanner"/>.</summary>
    public void InitializeBanner()
    {
        Initialize();
        if (!IsBannerEnabled) return;
        if (mBannerAd != null)
        {
            mBannerAd.Hide();
            mBannerAd.Destroy();
            mBannerAd = null;
        }
        // The content belonged to the old view; the new one must load its own.
        mIsBannerLoaded = false;
        string unit = AdUnitChoice.UnitFor(CurrentFloor(), mBannerId, mBannerIdHf, mBannerIdMf);
        if (unit == "") return;
        var view = useCustomSize
            ? new BannerView(unit, adSize, positionX, positionY)
            : new BannerView(unit, adSize, BannerPosition);
        mBannerAd = view;
        Subscribe(view);
        LoadBanner();
        view.Hide();
        mIsBannerShowing = false;
    }

    public void SetPosition(AdPosition adPosition) => mBannerAd?.SetPosition(adPosition);

    public void LoadBanner()
    {
        Initialize();
        if (!IsBannerEnabled) return;
        if (mBannerAd == null)
        {
            InitializeBanner();
            if (mBannerAd == null) return;
        }
        if (mIsBannerLoaded) return;
        mBannerAd.LoadAd(new AdRequest());
    }

    public bool IsBannerLoaded() => mBannerAd != null && IsBannerEnabled && mIsBannerLoaded;

    public bool IsBannerShowing() => mBannerAd != null && IsBannerEnabled && mIsBannerShowing;

    /// <summary>Shows the banner now, or as soon as its content arrives.</summary>
    public void ShowBanner(Action<AdsResult>? callback = null)
    {
        mBannerCallback = callback;
        if (IsBannerLoaded())
        {
            mBannerAd!.Show();
            mIsBannerShowing = true;
        }
        else isBannerNeedToShow = true;
    }

    public void HideBanner()
    {
        // A hide also withdraws a show still waiting for content.
        isBannerNeedToShow = false;
        if (mBannerAd == null) return;
        mBannerAd.Hide();
        mIsBannerShowing = false;
    }

    public void DestroyAll()
    {
        isBannerNeedToShow = false;
        if (mBannerAd == null) return;
        mBannerAd.Hide();
        mIsBannerShowing = false;
        mBannerAd.Destroy();
        mBannerAd = null;
        mIsBannerLoaded = false;
    }

    private AdUnitFloor CurrentFloor() => AdUnitChoice.Pick(mBannerIdHf, mBannerIdMf, mShowAdmobHfFirst, countryGroupId);

    private void Subscribe(BannerView view)
    {
        // Events of a view that has since been replaced are ignored.
        view.OnBannerAdLoaded += () => On0TimeScaleHandler.Run(() => { if (IsCurrent(view)) OnLoaded(view); });
        view.OnBannerAdLoadFailed += error => On0TimeScaleHandler.Run(() => { if (IsCurrent(view)) OnLoadFailed(error); });
        view.OnAdFullScreenContentOpened += () => On0TimeScaleHandler.Run(() => { if (IsCurrent(view)) DeliverBanner(AdsResult.Finished); });
        view.OnAdFullScreenContentClosed += () => On0TimeScaleHandler.Run(() => { if (IsCurrent(view)) DeliverBanner(AdsResult.Skipped); });
        view.OnAdPaid += value => On0TimeScaleHandler.Run(() => mGetPaidCallback?.Invoke(value));
    }

    private bool IsCurrent(BannerView view) => ReferenceEquals(view, mBannerAd);

    private void OnLoaded(BannerView view)
    {
        mIsBannerLoaded = true;
        if (isBannerNeedToShow)
        {
            // The show asked for before the content arrived happens now.
            view.Show();
            mIsBannerShowing = true;
        }
        else
        {
            mIsBannerShowing = false;
            view.Hide();
        }
        isBannerNeedToShow = false;
    }

    private void OnLoadFailed(LoadAdError error)
    {
        mIsBannerLoaded = false;
        Log.Error("aaaMobBanner failed to load_" + error.GetCode() + "_" + error.GetMessage() + "_" + error.GetDomain());
        switch (CurrentFloor())
        {
            case AdUnitFloor.High:
                mBannerIdHf = "";
                Log.Error("aaaMobBanner Hf fail");
                InitializeBanner();
                break;
            case AdUnitFloor.Medium:
                mBannerIdMf = "";
                Log.Error("aaaMobBanner Mf fail");
                InitializeBanner();
                break;
        }
    }

    private void DeliverBanner(AdsResult result)
    {
        var callback = mBannerCallback;
        mBannerCallback = null;
        callback?.Invoke(result);
    }
}
