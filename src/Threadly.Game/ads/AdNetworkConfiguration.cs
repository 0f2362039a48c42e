namespace Threadly.Game.Ads;

/// <summary>One adapter's settings, given in the scene; a new record holds zero or false everywhere.</summary>
public sealed class AdNetworkConfiguration
{
    /// <summary>The ad loop this adapter serves.</summary>
    public eAdsLoop showAdAt;

    /// <summary>Video entries are asked for readiness when a request comes; the others use <see cref="adReady"/>.</summary>
    public eAdsCategory adCategory;

    /// <summary>For the adapter's own use; the manager does not read it.</summary>
    public eAdsType adType;

    /// <summary>Lower values are tried first.</summary>
    public int adPriority;

    /// <summary>Set by a readiness report; cleared when the entry's ad is shown.</summary>
    public bool adReady;

    /// <summary>Set by a banner failure report; the manager does not read it.</summary>
    public bool adFailedToLoad;

    public bool AdReady
    {
        get => adReady;
        set => adReady = value;
    }

    public bool AdFailedToLoad
    {
        get => adFailedToLoad;
        set => adFailedToLoad = value;
    }
}
