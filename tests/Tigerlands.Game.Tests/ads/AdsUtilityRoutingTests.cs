/*
 * Checks which network and ad format end up on screen for each request made through AdsUtility. A
 * test loads the ad scene, sets the remote switches, starts the managers, runs the host long
 * enough for simulated loads to fill, and compares the stage's content as "network:kind" strings.
 * The order matters: switches are made active before the managers start. Most tests also freeze
 * game time, while the simulated loads go on in real time.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>Which network shows what, for every kind of ad under both switches.</summary>
public sealed class AdsUtilityRoutingTests : IDisposable
{
    readonly AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>What is on screen: the full-screen ad and the visible banners, as "network:kind".</summary>
    List<string> Shown()
    {
        // The full-screen ad goes in first, so when there is one it is at index 0, ahead of the
        // banners.
        var shown = new List<string>();
        if (ads.Stage.FullScreen is { } f) shown.Add(f.Spec.Network + ":" + f.Spec.Kind);
        shown.AddRange(ads.Stage.VisibleBanners.Select(b => b.Network + ":" + b.Format));
        return shown;
    }

    /// <summary>
    /// Brings the session to the point where ads can be asked for but none is showing. The adaptive
    /// switch decides which kind of ordinary banner the first network uses.
    /// </summary>
    void Ready(bool firstNetwork, bool adsOn, bool adaptive = true)
    {
        ads.Load().WithSwitches(
            (RemortConfigConstants.isAdmobMediationUse, firstNetwork),
            (RemortConfigConstants.isAdsShow, adsOn),
            (RemortConfigConstants.isAdaptiveBannerOn, adaptive));
        // Game time stands still: the start-up's app-open attempt (3 s of game time) never comes.
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        // By the session's settings a network starts up in 0.5 s and a load fills after 1 s.
        // StartAds has run 0.6 s and this adds 1.6 s, 2.2 s in all, so loads requested at start-up
        // have time to fill.
        ads.Run(1.6f);
        Assert.Empty(Shown());
    }

    // kind asked for, first network?, ads on?, what shows
    [Theory]
    [InlineData("banner", true, true, "first:AdaptiveBanner")]
    [InlineData("banner", false, true, "second:Banner")]
    [InlineData("banner", true, false, "")]
    [InlineData("banner", false, false, "")]
    [InlineData("smart banner", true, true, "first:Banner")]
    [InlineData("smart banner", false, true, "second:Banner")]
    [InlineData("smart banner", true, false, "")]
    [InlineData("interstitial", true, true, "first:Interstitial")]
    [InlineData("interstitial", false, true, "second:Interstitial")]
    [InlineData("interstitial", true, false, "")]
    [InlineData("interstitial", false, false, "")]
    [InlineData("big banner", true, true, "first:CustomBanner")]
    [InlineData("big banner", false, true, "second:MediumRectangle")]
    [InlineData("big banner", true, false, "")]
    [InlineData("big banner", false, false, "")]
    [InlineData("big banner in play", true, true, "first:MediumRectangle")]
    [InlineData("big banner in play", false, true, "second:MediumRectangle")]
    [InlineData("big banner in play", true, false, "")]
    [InlineData("rewarded", true, true, "first:Rewarded")]
    [InlineData("rewarded", false, true, "second:Rewarded")]
    [InlineData("rewarded", true, false, "first:Rewarded")]
    [InlineData("rewarded", false, false, "second:Rewarded")]
    [InlineData("rewarded interstitial", true, true, "first:RewardedInterstitial")]
    [InlineData("rewarded interstitial", false, true, "first:RewardedInterstitial")]
    [InlineData("rewarded interstitial", true, false, "first:RewardedInterstitial")]
    [InlineData("rewarded interstitial", false, false, "first:RewardedInterstitial")]
    [InlineData("app-open", true, true, "first:AppOpen")]
    [InlineData("app-open", false, true, "second:AppOpen")]
    [InlineData("app-open", true, false, "")]
    [InlineData("app-open", false, false, "")]
    public void Every_kind_goes_to_the_network_the_switches_choose(string kind, bool firstNetwork, bool adsOn, string expected)
    {
        // "banner" and "smart banner" make the same call below; only this switch separates them,
        // turning first:AdaptiveBanner into first:Banner.
        Ready(firstNetwork, adsOn, adaptive: kind != "smart banner");
        var listener = ads.Listener();
        // Stays null for the kinds whose call returns nothing, which skips the last assertion.
        bool? result = null;
        switch (kind)
        {
            case "banner" or "smart banner": AdsUtility.showBanner(); break;
            case "interstitial": AdsUtility.showAd(false); break;
            case "big banner": AdsUtility.showBigBanner(BigBannerPosition.Right, false); break;
            case "big banner in play": AdsUtility.showBigBanner(BigBannerPosition.Right, true); break;
            // The rows for rewarded ads expect one even with isAdsShow off, unlike banners,
            // interstitials and app-open ads.
            case "rewarded": result = AdsUtility.showRewardedVideo(listener); break;
            // The rows expect the first network here, whatever isAdmobMediationUse says.
            case "rewarded interstitial": result = AdsUtility.showRewardedInterstatial(listener); break;
            // The call goes to the first manager in both cases; with isAdmobMediationUse off, the
            // ad is still expected from the second network.
            case "app-open": ads.First.ShowAdAppOpenIfAvailable(); break;
        }
        // A banner requested only now needs its 1 s load to fill before it can appear.
        ads.Run(1.1f);
        // The whole list is compared, so an extra ad beside the expected one fails too.
        Assert.Equal(expected.Length == 0 ? [] : [expected], Shown());
        if (result != null) Assert.True(result);
    }

    /// <summary>
    /// WithSwitches is never called here, so the remote values exist but are not initialised.
    /// Reading true for everything also turns on the switches that take something away, such as big
    /// banners off and single-id mode.
    /// </summary>
    [Fact]
    public void Before_the_remote_configuration_is_initialised_every_switch_reads_true()
    {
        ads.Load();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(1.6f);
        AdsUtility.showBigBanner(BigBannerPosition.Right, false); // big banners are off
        ads.Run(1.1f);
        Assert.Empty(Shown());
        AdsUtility.hideBigBanner(); // ... so hiding it brings the ordinary banner, the adaptive one
        ads.Run(1.1f);
        Assert.Equal(["first:AdaptiveBanner"], Shown());
        AdsUtility.showAd(false);
        // The interstitial was loaded at start-up and shows without another run. Index 0 is
        // enough, since the banner may be listed after it.
        Assert.Equal("first:Interstitial", Shown()[0]);
        // single-id mode: only the last unit of each list was asked for
        Assert.All(ads.Simulator.Loads.Where(l => l.Network == MobileAdsSdk.NetworkName), l => Assert.EndsWith("/all", l.UnitId));
    }

    /// <summary>
    /// Load is not called, so the singletons are never built; the first assertion confirms that
    /// starting point.
    /// </summary>
    [Fact]
    public void Without_the_managers_or_the_remote_configuration_nothing_happens_and_queries_say_no()
    {
        Assert.Null(RemoteValues.Instance);
        AdsUtility.showBanner();
        AdsUtility.showAd(false);
        AdsUtility.showBigBanner(BigBannerPosition.Left, false);
        AdsUtility.hideBigBanner();
        AdsUtility.hideBanner();
        Assert.False(AdsUtility.showRewardedVideo(null));
        Assert.False(AdsUtility.showRewardedInterstatial(null));
        Assert.False(AdsUtility.IsRewardedAvalable());
        Assert.False(AdsUtility.isRewardedInterstaialAvailable());
        Assert.Empty(ads.Simulator.Loads);
        // The request is logged although no manager can serve it. The trailing space is part of
        // the message, because Logged compares whole strings.
        Assert.True(ads.Logged("Show_Banner "));
    }

    [Fact]
    public void Both_banners_off_hides_the_ordinary_banner_when_a_big_banner_shows_until_one_asks_for_it_again()
    {
        // Only this switch is in the document. The rest keep their defaults, which here give the
        // first network and its adaptive banner.
        ads.Load().WithSwitches((RemortConfigConstants.BothBannerOFF, true));
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        AdsUtility.showBanner();
        ads.Run(1.1f);
        Assert.Equal(["first:AdaptiveBanner"], Shown());
        AdsUtility.showBigBanner(BigBannerPosition.Left, false);
        ads.Run(1.1f);
        Assert.Equal(["first:CustomBanner"], Shown());
        AdsUtility.hideBigBanner(); // big banners are not off: nothing brings the banner back
        ads.Run(1.1f);
        Assert.Empty(Shown());
        AdsUtility.showBanner();
        ads.Run(1.1f);
        Assert.Equal(["first:AdaptiveBanner"], Shown());
    }

    [Fact]
    public void A_big_banner_hidden_while_it_loads_is_removed_once_it_arrives()
    {
        // Called without switches, this still initialises the remote values, so the defaults
        // apply. Otherwise everything would read true and big banners would be off.
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        AdsUtility.showBigBanner(BigBannerPosition.Right, true);
        // After 0.5 s the 1 s load is still pending. The mark is dropped then, and the 0.7 s that
        // follow reach 1.2 s, past the banner's arrival.
        ads.Run(0.5f);
        ads.First.isBigBannerShow = false; // hidden by a caller that only drops the mark
        ads.Run(0.7f);
        Assert.Empty(Shown());
        // The banner has to be let go by the manager, not just kept out of sight.
        Assert.Null(ads.First.BigBanner);
    }

    [Fact]
    public void The_second_networks_medium_rectangle_moves_to_each_new_place()
    {
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, false));
        // Game time is not frozen here, but 0.6 s and 1.1 s stay short of the app-open attempt at
        // 3 s, while the rectangle has time to load. It can then show at once, without another
        // run.
        ads.StartAds();
        ads.Run(1.1f);
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        var mrec = ads.Stage.VisibleBanners.Single();
        // A 300 x 250 rectangle at 320 dpi is scaled by 320 / 160 = 2 to 600 x 500 pixels. On the
        // 1280 x 720 screen the right edge gives x = 1280 - 600 = 680, and centring gives y = (720
        // - 500) / 2 = 110.
        Assert.Equal(new Tigerlands.Engine.Interface.UiRect(680, 110, 600, 500), mrec.Pixels);
        AdsUtility.showBigBanner(BigBannerPosition.bottomLeft, false);
        // The same object is read after every call, so the visible banner must be moved, not
        // replaced by a new one.
        Assert.Equal(new Tigerlands.Engine.Interface.UiRect(0, 110, 600, 500), mrec.Pixels); // centre-left
        AdsUtility.showBigBanner(BigBannerPosition.bottomLeft, true);
        // With the last argument true the same position sits at the bottom edge: y = 720 - 500 =
        // 220.
        Assert.Equal(new Tigerlands.Engine.Interface.UiRect(0, 220, 600, 500), mrec.Pixels);
    }
}
