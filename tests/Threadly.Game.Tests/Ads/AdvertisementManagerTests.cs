/*
 * Checks how the advertisement manager orders its adapters, picks one to show, falls back between
 * banners and respects consent. A test fills the manager's lists while its object is still
 * inactive, then calls Start on the fixture, which activates it and returns the calls made so far.
 * After that the shared journal holds just the later calls, in order, so comparing it shows both
 * who was called and who was not. The windows lists are used unless a test sets Platform.
 */
using Threadly.Game.Ads;

namespace Threadly.Game.Tests.Ads;

public sealed class AdvertisementManagerTests
{
    /// <summary>
    /// Adapters are named a, b, c by position, so priorities 3, 1, 2 give b, c, a. In 2, 1, 1, 0
    /// the equal b and c must keep their order, which an unstable sort could swap.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, "b,c,a")]
    [InlineData(new[] { 2, 1, 1, 0 }, "d,b,c,a")]
    [InlineData(new[] { 5, 5, 5 }, "a,b,c")]
    [InlineData(new[] { 7 }, "a")]
    [InlineData(new int[0], "")]
    public void Sorting_is_ascending_and_keeps_the_scene_order_of_equal_priorities(int[] priorities, string expected)
    {
        var ads = new AdsFixture();
        var list = priorities.Select((p, i) => (BasicAdNetwork)ads.Adapter(((char)('a' + i)).ToString(), eAdsNetwork.DEFAULT, p)).ToArray();

        AdvertisementManager.SortByPriority(list);

        Assert.Equal(expected, string.Join(",", list.Select(a => a.Name)));
    }

    [Fact]
    public void Start_initialises_the_first_banner_only_and_every_interstitial_in_priority_order()
    {
        var ads = new AdsFixture();
        // Both lists are given out of priority order, so the expected calls come out right only if
        // the manager sorts before initialising.
        ads.Manager.windowsBannerAds = [ads.Adapter("B2", eAdsNetwork.KILN, 2), ads.Adapter("B1", eAdsNetwork.VUNGLE, 1)];
        ads.Manager.windowsInterstitialAndVideoAds = [ads.Adapter("I3", eAdsNetwork.ADMOB, 3), ads.Adapter("I1", eAdsNetwork.KILN, 1), ads.Adapter("I2", eAdsNetwork.CHARTBOOST, 2)];
        Assert.Equal(eAdsNetwork.DEFAULT, ads.Manager.activeBannerAd);

        // B2 is missing on purpose: a later banner is initialised only when the one before it
        // fails.
        Assert.Equal(["B1.Init", "I1.Init", "I2.Init", "I3.Init"], ads.Start());
        Assert.Equal(eAdsNetwork.VUNGLE, ads.Manager.activeBannerAd);
        Assert.Same(ads.Manager, AdvertisementManager.Instance);
    }

    [Theory]
    [InlineData(AdsPlatform.Windows, "W")]
    [InlineData(AdsPlatform.Android, "A")]
    [InlineData(AdsPlatform.iOS, "I")]
    public void The_lists_of_the_build_are_taken(AdsPlatform platform, string prefix)
    {
        // All six lists are filled, so taking the wrong one shows up as a wrong prefix in the
        // journal.
        var ads = new AdsFixture();
        var m = ads.Manager;
        m.androidBannerAds = [ads.Adapter("Ab", eAdsNetwork.ADMOB, 1)];
        m.androidInterstitialAndVideoAds = [ads.Adapter("Ai", eAdsNetwork.ADMOB, 1)];
        m.iOSBannerAds = [ads.Adapter("Ib", eAdsNetwork.ADMOB, 1)];
        m.iOSInterstitialAndVideoAds = [ads.Adapter("Ii", eAdsNetwork.ADMOB, 1)];
        m.windowsBannerAds = [ads.Adapter("Wb", eAdsNetwork.ADMOB, 1)];
        m.windowsInterstitialAndVideoAds = [ads.Adapter("Wi", eAdsNetwork.ADMOB, 1)];
        // Set before Start, because the lists are chosen when the manager starts.
        m.Platform = platform;

        Assert.Equal([$"{prefix}b.Init", $"{prefix}i.Init"], ads.Start());
        // The static build platform is unaffected by the instance setting.
        Assert.Equal(AdsPlatform.Windows, AdvertisementManager.BuildPlatform);
    }

    [Fact]
    public void One_readiness_report_allows_one_showing_highest_priority_first()
    {
        var ads = new AdsFixture();
        var two = ads.Adapter("P2", eAdsNetwork.ADMOB, 2);
        var one = ads.Adapter("P1", eAdsNetwork.CHARTBOOST, 1);
        ads.Manager.windowsInterstitialAndVideoAds = [two, one];
        ads.Start();
        // The lower-priority network reports first, so P1 being shown first is due to priority and
        // not to the order of the reports.
        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.ADMOB);
        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.CHARTBOOST);

        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        Assert.Equal(["P1.Show"], ads.Journal);
        Assert.False(one.configuration.adReady);
        Assert.True(two.configuration.adReady);

        // The first call uses up P2's report; the second finds nothing ready and adds no entry.
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        Assert.Equal(["P1.Show", "P2.Show"], ads.Journal);

        // A fresh report makes P1 eligible again; its earlier one was spent when it was shown.
        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.CHARTBOOST);
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        Assert.Equal(["P1.Show", "P2.Show", "P1.Show"], ads.Journal);
        Assert.Equal(eAdsLoop.MAINMENU, ads.Manager.adsLoop);
    }

    [Fact]
    public void A_video_that_is_not_ready_gives_way_to_a_ready_cross_promotion_and_a_ready_video_needs_no_report()
    {
        var ads = new AdsFixture();
        // A video's readiness is asked of the adapter through isAdReady, not taken from a report,
        // so this one is passed over despite its better priority.
        var video = ads.Adapter("Video", eAdsNetwork.VUNGLE, 1, category: eAdsCategory.VIDEO);
        var promo = ads.Adapter("Promo", eAdsNetwork.KILN, 2, category: eAdsCategory.CROSSPROMO);
        ads.Manager.windowsInterstitialAndVideoAds = [promo, video];
        ads.Start();
        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.KILN);

        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        Assert.Equal(["Promo.Show"], ads.Journal);

        // Once ready, the video shows on both calls, because showing it uses up no flag.
        video.videoReady = true;
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        Assert.Equal(["Promo.Show", "Video.Show", "Video.Show"], ads.Journal);
    }

    [Fact]
    public void Entries_of_another_loop_are_never_shown_and_never_take_its_reports()
    {
        var ads = new AdsFixture();
        // GameOver and Menu share a network, so the loop alone decides which of them a report
        // reaches. GameOverVideo is ready and has the best priority, so it would win if the loop
        // were ignored.
        var gameOver = ads.Adapter("GameOver", eAdsNetwork.ADMOB, 1, eAdsLoop.GAMEOVER);
        var gameOverVideo = ads.Adapter("GameOverVideo", eAdsNetwork.VUNGLE, 0, eAdsLoop.GAMEOVER, eAdsCategory.VIDEO);
        var menu = ads.Adapter("Menu", eAdsNetwork.ADMOB, 2, eAdsLoop.MAINMENU);
        gameOverVideo.videoReady = true;
        ads.Manager.windowsInterstitialAndVideoAds = [gameOver, gameOverVideo, menu];
        ads.Start();

        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.ADMOB);
        Assert.False(gameOver.configuration.adReady);
        Assert.True(menu.configuration.adReady);

        // Swaps the flags so that every ready entry belongs to GAMEOVER. MAINMENU then has an
        // entry that is not ready, and GAMEPLAY has no entry at all.
        gameOver.configuration.adReady = true;
        menu.configuration.adReady = false;
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        ads.Manager.ShowAd(eAdsLoop.GAMEPLAY);
        Assert.Empty(ads.Journal);
    }

    [Fact]
    public void Without_consent_nothing_is_shown_but_reports_are_kept_and_the_banner_still_hides()
    {
        var ads = new AdsFixture(consent: false);
        var interstitial = ads.Adapter("Inter", eAdsNetwork.ADMOB, 1);
        ads.Manager.windowsInterstitialAndVideoAds = [interstitial];
        ads.Manager.windowsBannerAds = [ads.Adapter("Banner", eAdsNetwork.KILN, 1)];
        ads.Start();

        ads.Manager.SetInterstitialAdReady(eAdsLoop.MAINMENU, eAdsNetwork.ADMOB);
        // The refused call still records the loop it was asked for, as the adsLoop assert shows.
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        ads.Manager.ShowBannerAd();
        Assert.Empty(ads.Journal);
        Assert.True(interstitial.configuration.adReady);
        Assert.Equal(eAdsLoop.MAINMENU, ads.Manager.adsLoop);

        ads.Manager.HideBannerAd();
        Assert.Equal(["Banner.Hide"], ads.Journal);

        // Consent is switched on while the manager is running and takes effect without a restart.
        ads.Scene.Services.Preferences.SetInt("ADS_ENABLED", 1);
        ads.Journal.Clear();
        ads.Manager.ShowBannerAd();
        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        // Showing a banner hides it first. The interstitial needs no new report, since the one
        // made without consent was kept.
        Assert.Equal(["Banner.Hide", "Banner.Show", "Inter.Show"], ads.Journal);
    }

    [Fact]
    public void A_failed_banner_hands_over_to_the_next_one_until_the_last()
    {
        var ads = new AdsFixture();
        var c = ads.Adapter("C", eAdsNetwork.VUNGLE, 3);
        var a = ads.Adapter("A", eAdsNetwork.ADMOB, 1);
        var b = ads.Adapter("B", eAdsNetwork.KILN, 2);
        ads.Manager.windowsBannerAds = [c, a, b];
        Assert.Equal(["A.Init"], ads.Start());
        Assert.Equal(eAdsNetwork.ADMOB, ads.Manager.activeBannerAd);

        // The failure marks A, makes B active and initialises it, but does not show it; that waits
        // for ShowBannerAd.
        ads.Manager.SetBannerAdFailed(eAdsLoop.MAINMENU, eAdsNetwork.ADMOB);
        Assert.Equal(["B.Init"], ads.Journal);
        Assert.Equal(eAdsNetwork.KILN, ads.Manager.activeBannerAd);
        Assert.True(a.configuration.adFailedToLoad);

        ads.Manager.ShowBannerAd();
        Assert.Equal(["B.Init", "B.Hide", "B.Show"], ads.Journal);

        // A report for another loop, or from a network not in the list, is ignored.
        ads.Manager.SetBannerAdFailed(eAdsLoop.GAMEOVER, eAdsNetwork.KILN);
        ads.Manager.SetBannerAdFailed(eAdsLoop.MAINMENU, eAdsNetwork.CHARTBOOST);
        Assert.Equal(eAdsNetwork.KILN, ads.Manager.activeBannerAd);

        // C is the last in priority order. When it fails too there is no wrap back to A: C is
        // marked failed, stays active and gets no further call.
        ads.Manager.SetBannerAdFailed(eAdsLoop.MAINMENU, eAdsNetwork.KILN);
        Assert.Equal(eAdsNetwork.VUNGLE, ads.Manager.activeBannerAd);
        ads.Journal.Clear();
        ads.Manager.SetBannerAdFailed(eAdsLoop.MAINMENU, eAdsNetwork.VUNGLE);
        Assert.Empty(ads.Journal);
        Assert.Equal(eAdsNetwork.VUNGLE, ads.Manager.activeBannerAd);
        Assert.True(c.configuration.adFailedToLoad);
    }

    [Fact]
    public void A_single_banner_that_fails_is_only_marked_failed()
    {
        var ads = new AdsFixture();
        var only = ads.Adapter("Only", eAdsNetwork.CHARTBOOST, 4);
        ads.Manager.windowsBannerAds = [only];
        ads.Start();

        // With no other banner to turn to, the failed one remains active and is not initialised
        // again.
        ads.Manager.SetBannerAdFailed(eAdsLoop.MAINMENU, eAdsNetwork.CHARTBOOST);

        Assert.True(only.configuration.adFailedToLoad);
        Assert.Empty(ads.Journal);
        Assert.Equal(eAdsNetwork.CHARTBOOST, ads.Manager.activeBannerAd);
    }

    [Fact]
    public void Empty_lists_leave_the_banner_default_and_show_nothing()
    {
        // No list is assigned, so each call below has to cope with having no adapter to work on.
        var ads = new AdsFixture();
        Assert.Empty(ads.Start());

        ads.Manager.ShowAd(eAdsLoop.MAINMENU);
        ads.Manager.ShowBannerAd();
        ads.Manager.HideBannerAd();

        Assert.Equal(eAdsNetwork.DEFAULT, ads.Manager.activeBannerAd);
    }

    /// <summary>
    /// Two separate ways out must each write the preference: the quit notice, and the destruction
    /// of the manager's object while the program goes on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_session_is_recorded_when_the_manager_goes_and_when_the_program_quits(bool quit)
    {
        var ads = new AdsFixture();
        ads.Start();
        Assert.False(ads.Scene.Services.Preferences.HasKey("FirstSessionPlayed"));

        if (quit)
        {
            ads.Scene.NotifyApplicationQuit();
        }
        else
        {
            // The tick gives the scene a frame to carry out the destruction before the preference
            // is read.
            ads.Scene.Destroy(ads.ManagerObject);
            ads.Scene.Tick(1f / 60f);
        }

        Assert.Equal(1, ads.Scene.Services.Preferences.GetInt("FirstSessionPlayed"));
    }
}
