using Threadly.Engine;
using Threadly.Game.Ads;
using Threadly.Game.Data;

namespace Threadly.Game.Tests.Ads;

/// <summary>An adapter of our own: a fixed network, a video readiness to set, and every call written to a shared journal.</summary>
public sealed class TestAdapter : BasicAdNetwork
{
    public eAdsNetwork network;
    public bool videoReady;
    public List<string> journal = [];

    public override void InitNetwork() => journal.Add($"{Name}.Init");

    public override void ShowAd() => journal.Add($"{Name}.Show");

    public override void HideAd() => journal.Add($"{Name}.Hide");

    public override bool isAdReady() => videoReady;

    public override eAdsNetwork GetAdNetworkInfo() => network;
}

/// <summary>A scene with a game manager (consent given unless told otherwise) and an advertisement manager over test adapters.</summary>
internal sealed class AdsFixture
{
    public AdsFixture(bool consent = true)
    {
        Scene = new Scene(EngineServices.InMemory());
        var gm = Scene.CreateObject("GameManager");
        gm.Tag = "GameManager";
        gm.AddComponent<GameManager>();
        Scene.Services.Preferences.SetInt("ADS_ENABLED", consent ? 1 : 0);
        ManagerObject = Scene.CreateObject("Ads");
        ManagerObject.SetActive(false);
        Manager = ManagerObject.AddComponent<AdvertisementManager>();
    }

    public Scene Scene { get; }

    public SceneObject ManagerObject { get; }

    public AdvertisementManager Manager { get; }

    public List<string> Journal { get; } = [];

    /// <summary>An adapter on an object of its own named <paramref name="name"/>.</summary>
    public TestAdapter Adapter(string name, eAdsNetwork network, int priority, eAdsLoop loop = eAdsLoop.MAINMENU, eAdsCategory category = eAdsCategory.MONETIZATION)
    {
        var adapter = Scene.CreateObject(name).AddComponent<TestAdapter>();
        adapter.network = network;
        adapter.journal = Journal;
        adapter.configuration = new AdNetworkConfiguration { adPriority = priority, showAdAt = loop, adCategory = category };
        return adapter;
    }

    /// <summary>Activates the manager (it sorts and initialises) and clears the journal of the start.</summary>
    public List<string> Start()
    {
        ManagerObject.SetActive(true);
        Scene.Tick(1f / 60f);
        var started = new List<string>(Journal);
        Journal.Clear();
        return started;
    }
}
