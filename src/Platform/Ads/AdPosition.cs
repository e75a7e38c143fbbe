namespace Platform.Ads;

/// <summary>Where a banner is anchored on the screen, numbered as the ads SDK numbers it.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>The screen orientation an app-open ad is requested for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The kind of an ad, as tests and counts see it.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}
