using Threadly.Engine;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Ads;

/// <summary>
/// Chooses among the scene's ad-network adapters by priority: initialises them at start, shows the
/// first ready interstitial or video of an ad loop on request, shows and hides the active banner and
/// fails over to the next banner adapter. Nothing is shown without the stored consent. No screen of
/// the game asks for an ad; the desktop program ships no adapter.
/// </summary>
public sealed class AdvertisementManager : Behaviour, IApplicationQuit
{
    /// <summary>The build this program is: the desktop takes the Windows lists.</summary>
    public const AdsPlatform BuildPlatform = AdsPlatform.Windows;

    public eBannerAdPosition bannerAdPosition;

    public BasicAdNetwork[] androidBannerAds = [];
    public BasicAdNetwork[] androidInterstitialAndVideoAds = [];
    public BasicAdNetwork[] iOSBannerAds = [];
    public BasicAdNetwork[] iOSInterstitialAndVideoAds = [];
    public BasicAdNetwork[] windowsBannerAds = [];
    public BasicAdNetwork[] windowsInterstitialAndVideoAds = [];

    /// <summary>The banner list in use, sorted by priority.</summary>
    public BasicAdNetwork[] bannerAds = [];

    /// <summary>The interstitial and video list in use, sorted by priority.</summary>
    public BasicAdNetwork[] interstitialAndVideoAds = [];

    /// <summary>The manager of the running scene: the recorded one, or the first live one found.</summary>
    public static AdvertisementManager? Instance => CachedInstance<AdvertisementManager>.Find();

    /// <summary>Whose lists are taken at start; tests pose as other builds.</summary>
    internal AdsPlatform Platform { get; set; } = BuildPlatform;

    /// <summary>The loop of the last request.</summary>
    public eAdsLoop adsLoop { get; private set; }

    /// <summary>The network of the banner in use; DEFAULT until a banner adapter is initialised.</summary>
    public eAdsNetwork activeBannerAd { get; private set; }

    /// <summary>The game has been played to the final screen, or closed, at least once; stored under "FirstSessionPlayed".</summary>
    public bool firstSessionPlayed
    {
        get => PreferenceKeys.GetFlag(Scene.Services.Preferences, PreferenceKeys.FirstSessionPlayed);
        set => PreferenceKeys.SetFlag(Scene.Services.Preferences, PreferenceKeys.FirstSessionPlayed, value);
    }

    protected override void Awake() => CachedInstance<AdvertisementManager>.Record(this);

    protected override void Start()
    {
        (bannerAds, interstitialAndVideoAds) = Platform switch
        {
            AdsPlatform.Android => (androidBannerAds, androidInterstitialAndVideoAds),
            AdsPlatform.iOS => (iOSBannerAds, iOSInterstitialAndVideoAds),
            _ => (windowsBannerAds, windowsInterstitialAndVideoAds),
        };
        SortByPriority(bannerAds);
        SortByPriority(interstitialAndVideoAds);

        if (bannerAds.Length > 0)
        {
            bannerAds[0].InitNetwork();
            activeBannerAd = bannerAds[0].GetAdNetworkInfo();
        }

        foreach (var ad in interstitialAndVideoAds)
        {
            ad.InitNetwork();
        }
    }

    protected override void OnDestroy() => firstSessionPlayed = true;

    public void OnApplicationQuit() => firstSessionPlayed = true;

    /// <summary>Shows at most one interstitial or video for <paramref name="loop"/>: the first entry in priority order that can show.</summary>
    public void ShowAd(eAdsLoop loop)
    {
        adsLoop = loop;
        if (!AdsEnabled)
        {
            return;
        }

        foreach (var ad in interstitialAndVideoAds)
        {
            var configuration = ad.configuration;
            if (configuration.showAdAt != loop)
            {
                continue;
            }

            if (configuration.adCategory == eAdsCategory.VIDEO)
            {
                if (ad.isAdReady())
                {
                    ad.ShowAd();
                    return;
                }

                continue;
            }

            if (configuration.adReady)
            {
                ad.ShowAd();
                configuration.adReady = false;
                return;
            }
        }
    }

    public void ShowBannerAd()
    {
        if (!AdsEnabled)
        {
            return;
        }

        HideBannerAd();
        ActiveBanner()?.ShowAd();
    }

    /// <summary>Hides the active banner, with or without consent.</summary>
    public void HideBannerAd() => ActiveBanner()?.HideAd();

    /// <summary>An adapter's interstitial for <paramref name="loop"/> has loaded: the first matching entry may show once.</summary>
    public void SetInterstitialAdReady(eAdsLoop loop, eAdsNetwork adNetwork)
    {
        foreach (var ad in interstitialAndVideoAds)
        {
            if (ad.configuration.showAdAt == loop && ad.GetAdNetworkInfo() == adNetwork)
            {
                ad.configuration.adReady = true;
                return;
            }
        }
    }

    /// <summary>A banner failed to load: the entry after it becomes the active banner (not shown until asked).</summary>
    public void SetBannerAdFailed(eAdsLoop loop, eAdsNetwork adNetwork)
    {
        for (var i = 0; i < bannerAds.Length; i++)
        {
            var ad = bannerAds[i];
            if (ad.configuration.showAdAt != loop || ad.GetAdNetworkInfo() != adNetwork)
            {
                continue;
            }

            ad.configuration.adFailedToLoad = true;
            if (i + 1 < bannerAds.Length)
            {
                var next = bannerAds[i + 1];
                next.InitNetwork();
                activeBannerAd = next.GetAdNetworkInfo();
            }

            return;
        }
    }

    /// <summary>Ascending by priority, stable: neighbours swap only when the left one's priority is strictly greater.</summary>
    internal static void SortByPriority(BasicAdNetwork[] ads)
    {
        for (var pass = 0; pass < ads.Length - 1; pass++)
        {
            for (var i = 0; i < ads.Length - 1 - pass; i++)
            {
                if (ads[i].configuration.adPriority > ads[i + 1].configuration.adPriority)
                {
                    (ads[i], ads[i + 1]) = (ads[i + 1], ads[i]);
                }
            }
        }
    }

    private BasicAdNetwork? ActiveBanner()
    {
        foreach (var ad in bannerAds)
        {
            if (ad.GetAdNetworkInfo() == activeBannerAd)
            {
                return ad;
            }
        }

        return null;
    }

    private bool AdsEnabled => GameManager.Instance is { } manager && manager.Ads_Enabled;
}
