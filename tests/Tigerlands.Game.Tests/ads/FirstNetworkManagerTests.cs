/*
 * Drives the first network's manager against a simulated ad service and reads the results from
 * three records: the simulator's list of loads, the stage that holds visible ads, and the log. A
 * test first loads the scene and sets the remote switches, then starts the ads and runs simulated
 * time so that pending loads can finish. Many tests remember the current length of the load list
 * and look only at what was added after it. Start-up itself requests full-screen ads, so that
 * starting index matters.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>The first network's manager: start-up, ad-unit chains, consent, test mode and revenue.</summary>
public sealed class FirstNetworkManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need other adapters or no connection dispose this session
    /// and put their own in its place. Dispose then ends whichever session is current.
    /// </summary>
    AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    const string First = MobileAdsSdk.NetworkName;

    /// <summary>Every unit fails to load.</summary>
    void AllFail() => ads.Simulator.Outcome = _ => new AdFailure(AdFailure.NoFill, "No fill");

    // The format, how a test asks for it, and its unit list in the scene.
    static readonly Dictionary<string, (AdFormat Format, string[] Units)> Kinds = new()
    {
        ["banner"] = (AdFormat.Banner, AdSingletons.FirstBanner),
        ["adaptive banner"] = (AdFormat.AdaptiveBanner, AdSingletons.FirstAdaptiveBanner),
        ["big banner"] = (AdFormat.CustomBanner, AdSingletons.FirstBigBanner),
        ["interstitial"] = (AdFormat.Interstitial, AdSingletons.FirstInterstitial),
        ["rewarded"] = (AdFormat.Rewarded, AdSingletons.FirstRewarded),
        ["rewarded interstitial"] = (AdFormat.RewardedInterstitial, AdSingletons.FirstRewardedInterstitial),
        ["app-open"] = (AdFormat.AppOpen, AdSingletons.FirstAppOpen),
    };

    /// <summary>
    /// Sends one request for the given kind, starting at index 0 of its unit list. The non-zero
    /// size given for the big banner matters: it is recorded as a CustomBanner load, which is the
    /// format Kinds expects.
    /// </summary>
    void Ask(string kind)
    {
        var m = ads.First;
        switch (kind)
        {
            case "banner": m.ShowBanner(0); break;
            case "adaptive banner": m.ShowAdaptiveBanner(0); break;
            case "big banner": m.ShowLargeBanner1(182, 150, 437, 120, 0, BigBannerPosition.Right); break;
            case "interstitial": m.LoadInterestitialRequest(0); break;
            case "rewarded": m.LoadRewardedRequest(0); break;
            case "rewarded interstitial": m.LoadInterstatialRewardedRequest(0); break;
            case "app-open": m.LoadAppOpenAd(0); break;
        }
    }

    [Theory]
    [InlineData("banner", false)]
    [InlineData("banner", true)]
    [InlineData("adaptive banner", false)]
    [InlineData("adaptive banner", true)]
    [InlineData("big banner", false)]
    [InlineData("big banner", true)]
    [InlineData("interstitial", false)]
    [InlineData("interstitial", true)]
    [InlineData("rewarded", false)]
    [InlineData("rewarded", true)]
    [InlineData("rewarded interstitial", false)]
    [InlineData("rewarded interstitial", true)]
    [InlineData("app-open", false)]
    [InlineData("app-open", true)]
    public void A_failed_load_walks_the_list_to_its_end_and_a_new_request_starts_again(string kind, bool singleId)
    {
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobSingleIdAdsUse, singleId));
        ads.Host.Time.Scale = 0; // no app-open attempt after the first load
        ads.StartAds();
        ads.Run(1.2f);
        // Failures begin only now, after the start-up loads have had 1.2 seconds to finish, so no
        // start-up chain is still walking its list when the test counts loads.
        AllFail();
        var (format, units) = Kinds[kind];
        int from = ads.Simulator.Loads.Count;
        Ask(kind);
        // Allows 1.1 seconds for each unit plus one second to spare, for example 4.3 seconds for a
        // list of three. The spare second would also reveal a load past the end of the list.
        ads.Run(units.Length * 1.1f + 1);
        // With the single-id switch on, only the last unit of the list is tried; otherwise the
        // list is walked in order from its first unit.
        var expected = singleId ? [units[^1]] : units.ToList();
        Assert.Equal(expected, ads.Units(First, format, from));
        from = ads.Simulator.Loads.Count;
        Ask(kind);
        ads.Run(1.1f);
        // The second request must not continue from where the failed chain stopped, so its first
        // load is compared with the start of the list, or with the last unit in single-id mode.
        Assert.Equal(singleId ? units[^1] : units[0], ads.Units(First, format, from)[0]);
    }

    [Fact]
    public void A_unit_that_fills_ends_the_chain()
    {
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobSingleIdAdsUse, false));
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(1.2f);
        // Only units ending in "/high" fail. The chain therefore tries high, moves on to medium,
        // gets an ad there and stops, although 3.5 seconds would leave time for another attempt.
        ads.Simulator.Outcome = l => l.UnitId.EndsWith("/high", StringComparison.Ordinal) ? new AdFailure(AdFailure.NoFill, "No fill") : null;
        int from = ads.Simulator.Loads.Count;
        ads.First.LoadInterestitialRequest(0);
        ads.Run(3.5f);
        Assert.Equal(["tl-first/interstitial/high", "tl-first/interstitial/medium"], ads.Units(First, AdFormat.Interstitial, from));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_consent_the_requests_ask_for_non_personalised_ads_except_the_plain_ones(bool consent)
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds(consent);
        ads.First.ShowBanner(0);
        ads.First.ShowAdaptiveBanner(0);
        // With zero size and a corner position the same method requests a MediumRectangle, not the
        // CustomBanner that Ask gets, so the assertion below looks under that format.
        ads.First.ShowLargeBanner1(0, 0, 0, 0, 0, BigBannerPosition.bottomLeft);
        ads.Run(1.2f);
        // Reduces the loads of each format to their distinct "npa" values, with "none" where the
        // extra is missing. A format whose requests disagree would give a joined text such as
        // "1,none" and match neither expected value.
        var npa = ads.Simulator.Loads.Where(l => l.Network == First).GroupBy(l => l.Format)
            .ToDictionary(g => g.Key, g => string.Join(",", g.Select(l => l.Extras.TryGetValue("npa", out var v) ? v : "none").Distinct()));
        string personal = consent ? "none" : "1";
        Assert.Equal(personal, npa[AdFormat.Banner]);
        Assert.Equal(personal, npa[AdFormat.AdaptiveBanner]);
        Assert.Equal(personal, npa[AdFormat.MediumRectangle]);
        Assert.Equal(personal, npa[AdFormat.Interstitial]);
        Assert.Equal(personal, npa[AdFormat.Rewarded]);
        // These two formats carry no "npa" extra whatever the consent is, so their expected value
        // does not depend on the parameter.
        Assert.Equal("none", npa[AdFormat.RewardedInterstitial]);
        Assert.Equal("none", npa[AdFormat.AppOpen]);
    }

    [Fact]
    public void Test_mode_uses_one_test_unit_per_format_and_shows_its_warning()
    {
        // Adjust is set before Load and StartAds, because the start-up requests must already find
        // test mode switched on.
        ads.Adjust = o => o.GetComponent<AdmobMediationManager>()!.IsTestAds = true;
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobSingleIdAdsUse, false));
        ads.Host.Time.Scale = 0;
        AllFail(); // test units fill whatever happens
        ads.StartAds();
        ads.First.ShowAdaptiveBanner(0);
        ads.Run(1.2f);
        Assert.True(ads.First.TestAdsWarrning!.ActiveSelf);
        Assert.All(ads.Simulator.Loads.Where(l => l.Network == First), l => Assert.StartsWith(MobileAdsSdk.TestUnits.Prefix, l.UnitId));
        Assert.Equal([TestAdsIds.testAdaptveBannerID], ads.First.AdaptiveBannerIds);
        // The stage also marks the banner as a test ad, and the rewarded ad below is available
        // even though the simulator was told to fail every load.
        Assert.True(ads.Stage.VisibleBanners.Single().Test);
        Assert.True(ads.First.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Start_up_needs_a_ready_adapter_while_online_and_each_ready_adapter_loads_every_format_again()
    {
        // The session made by the field initialiser is ended before a new one with its own adapter
        // list replaces it.
        ads.Dispose();
        ads = new AdsSession(AdsSession.Settings(adapters: 2) with
        {
            First = AdsSession.Settings().First with { Adapters = [new("Sleepy", false, "Not ready"), new("A", true, "Ready"), new("B", true, "Ready")] },
        });
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        Assert.True(ads.First.IsInitialized);
        Assert.True(ads.Logged("Adapter: Sleepy not ready."));
        Assert.True(ads.Logged("Adapter: A is initialized."));
        // Two of the three adapters are ready, and each of them sets off a round of loads, so
        // every format is requested twice. Sleepy adds none.
        foreach (var f in new[] { AdFormat.Interstitial, AdFormat.RewardedInterstitial, AdFormat.AppOpen, AdFormat.Rewarded })
            Assert.Equal(2, ads.Units(First, f).Count);
        Assert.Equal(2, ads.CountLogged("AdmobMediationManager::Requesting Interetitial Ad"));
        ads.First.InitilaizeAds(false); // once up, a second start does nothing
        ads.Run(1);
        Assert.Equal(2, ads.Units(First, AdFormat.Interstitial).Count);
    }

    [Fact]
    public void Offline_the_manager_stays_down_while_banners_still_load()
    {
        ads.Dispose();
        ads = new AdsSession(online: false);
        ads.Load().WithSwitches();
        ads.StartAds();
        ads.Run(2);
        Assert.False(ads.First.IsInitialized);
        Assert.Empty(ads.Units(First, AdFormat.Interstitial));
        // A show request while the manager is down must neither put an ad on the stage nor throw.
        ads.First.ShowInterstitialAd();
        Assert.Null(ads.Stage.FullScreen);
        AdsUtility.showBanner();
        ads.Run(1.1f);
        Assert.Single(ads.Stage.VisibleBanners);
        // Both rewarded calls report false to the caller, and the panel for missing videos opens
        // to tell the player.
        Assert.False(ads.First.ShowRewardedAd(ads.Listener()));
        Assert.False(ads.First.ShowRewardedInterstitialAd(ads.Listener()));
        Assert.True(ads.First.NoRewardedCanves!.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_that_is_not_loaded_shows_nothing_and_loads_anew()
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        // Taken after StartAds, so the start-up load is left out and the single load found below
        // is the one caused by the failed show.
        int from = ads.Simulator.Loads.Count;
        ads.First.ShowInterstitialAd(); // its first load is still under way
        Assert.Null(ads.Stage.FullScreen);
        Assert.True(ads.Logged("AdmobMediationManager::Interestitial Ad is not Loaded."));
        Assert.Single(ads.Units(First, AdFormat.Interstitial, from));
        ads.Run(1.1f);
        ads.First.ShowInterstitialAd();
        Assert.NotNull(ads.Stage.FullScreen);
        Assert.True(AdmobMediationManager.isAD_Call);
        from = ads.Simulator.Loads.Count;
        ads.CloseFullScreen(5.5f);
        Assert.Single(ads.Units(First, AdFormat.Interstitial, from)); // the next one loads as this one closes
    }

    [Fact]
    public void A_second_banner_replaces_the_first()
    {
        ads.Load().WithSwitches((RemortConfigConstants.isAdaptiveBannerOn, false));
        ads.StartAds();
        AdsUtility.showBanner();
        ads.Run(1.1f);
        AdsUtility.showBanner();
        ads.Run(1.1f);
        // Looks at all banners on the stage, not just the visible ones: the old banner must be
        // removed, since a merely hidden one would still be counted. Hiding below removes the last
        // one in the same way.
        Assert.Single(ads.Stage.Banners, b => b.Network == First);
        AdsUtility.hideBanner();
        Assert.DoesNotContain(ads.Stage.Banners, b => b.Network == First);
    }

    // kind, analytics prefix
    [Theory]
    [InlineData("banner", "BannerAd_value_")]
    [InlineData("adaptive banner", "AdaptiveBannerAd_value_")]
    [InlineData("big banner", "BigBannerAd_value_")]
    [InlineData("interstitial", "InterstaialAd_value_")]
    [InlineData("rewarded", "RewardedAd_value_")]
    [InlineData("rewarded interstitial", "RewardedInterStatial_value_")]
    [InlineData("app-open", "AppOpen_value_")]
    public void Every_paid_ad_logs_its_revenue_event(string kind, string prefix)
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        // Gives the start-up loads time to finish, so the full-screen kinds can be shown at once.
        // Banners load on their own request and need the second run below.
        ads.Run(1.2f);
        var m = ads.First;
        var listener = ads.Listener();
        switch (kind)
        {
            case "banner": m.ShowBanner(0); break;
            case "adaptive banner": m.ShowAdaptiveBanner(0); break;
            // The banner has to appear here, not just load, so isBigBannerShow is set before the
            // request; Ask leaves it alone.
            case "big banner": m.isBigBannerShow = true; m.ShowLargeBanner1(182, 150, 437, 120, 0, BigBannerPosition.Right); break;
            case "interstitial": m.ShowInterstitialAd(); break;
            case "rewarded": m.ShowRewardedAd(listener); break;
            case "rewarded interstitial": m.ShowRewardedInterstitialAd(listener); break;
            case "app-open": m.ShowAdAppOpenIfAvailable(); break;
        }
        ads.Run(1.2f);
        // Comparing the whole list proves that exactly one event was sent. For a plain banner it
        // is "BannerAd_value_1250_Curruncycode_USD".
        Assert.Equal([prefix + "1250_Curruncycode_USD"], ads.Analytics.Events);
    }
}
