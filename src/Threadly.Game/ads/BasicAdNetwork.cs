using Threadly.Engine;

namespace Threadly.Game.Ads;

/// <summary>
/// The base of every ad-network adapter; every operation does nothing here. An adapter prepares and
/// loads its ad in <see cref="InitNetwork"/>, reports a loaded interstitial or a failed banner to the
/// <see cref="AdvertisementManager"/>, and shows its ad at once when asked.
/// </summary>
public class BasicAdNetwork : Behaviour
{
    public AdNetworkConfiguration configuration = new();

    public virtual void InitNetwork()
    {
    }

    public virtual void ShowAd()
    {
    }

    public virtual void HideAd()
    {
    }

    public virtual bool isVideoAdReady() => false;

    public virtual bool isInterstitialAdReady() => false;

    /// <summary>For a video entry: whether a video can be shown now.</summary>
    public virtual bool isAdReady() => false;

    /// <summary>The adapter's own network, the same every time.</summary>
    public virtual eAdsNetwork GetAdNetworkInfo() => eAdsNetwork.DEFAULT;
}
