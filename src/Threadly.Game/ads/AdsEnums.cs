namespace Threadly.Game.Ads;

/// <summary>The point of the game at which an ad is asked for.</summary>
public enum eAdsLoop
{
    DEFAULT = 0,
    MAINMENU = 1,
    GAMEPLAY = 2,
    GAMEOVER = 3,
    INCENTIVIZED = 4,
}

/// <summary>Which ad network an adapter serves.</summary>
public enum eAdsNetwork
{
    DEFAULT = 0,
    ADMOB = 1,
    CHARTBOOST = 2,
    KILN = 3,
    VUNGLE = 4,
}

/// <summary>Video entries are asked whether they are ready; the others report readiness themselves.</summary>
public enum eAdsCategory
{
    MONETIZATION = 0,
    CROSSPROMO = 1,
    VIDEO = 2,
}

/// <summary>The ad format, for the adapter's own use.</summary>
public enum eAdsType
{
    BANNER = 0,
    INTERSTITIAL = 1,
    VIDEO = 2,
    REWARDEDVIDEO = 3,
}

public enum eBannerAdPosition
{
    TOP = 0,
    BOTTOM = 1,
}

/// <summary>The builds whose adapter lists the scene holds.</summary>
public enum AdsPlatform
{
    Android,
    iOS,
    Windows,
}
