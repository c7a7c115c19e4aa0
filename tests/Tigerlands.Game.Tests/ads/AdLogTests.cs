/*
 * Drives the ads through loads, failures, banners and full-screen ads under either network, then
 * searches the whole log for unit ids and the SDK key. The scenario has to be noisy, because a
 * quiet log would pass without proving anything.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Ads;

public sealed class AdLogTests : IDisposable
{
    readonly AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Neither_ad_unit_ids_nor_the_sdk_key_reach_the_log(bool firstNetwork)
    {
        const string key = "secret-sdk-key-123";
        // The callback runs while the scene builds the ad object, so it must be set before Load.
        ads.Adjust = o => o.GetComponent<MaxMediationManager>()!.AppID = key;
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, firstNetwork), (RemortConfigConstants.isAdmobSingleIdAdsUse, false));
        // Every other load fails: the chains and the back-off run and log.
        int n = 0;
        // n is raised before the test, so loads 2, 4, 6 and so on fail, while the odd ones get
        // null, meaning no failure.
        ads.Simulator.Outcome = _ => ++n % 2 == 0 ? new AdFailure(AdFailure.NoFill, "No fill") : null;
        ads.StartAds();
        ads.Run(4);
        AdsUtility.showBanner();
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        AdsUtility.showAd(false);
        ads.Run(6);
        // Which loads failed decides whether an ad came up, and CloseFullScreen throws when there
        // is none.
        if (ads.Stage.FullScreen != null) ads.CloseFullScreen();
        AdsUtility.showRewardedVideo(ads.Listener());
        if (ads.Stage.FullScreen != null) ads.CloseFullScreen();
        ads.Run(20);
        string[] secrets =
        [
            key, .. AdSingletons.FirstBanner, .. AdSingletons.FirstAdaptiveBanner, .. AdSingletons.FirstBigBanner, .. AdSingletons.FirstInterstitial,
            .. AdSingletons.FirstRewarded, .. AdSingletons.FirstRewardedInterstitial, .. AdSingletons.FirstAppOpen,
            "tl-second/banner", "tl-second/mrec", "tl-second/interstitial", "tl-second/rewarded", "tl-second/app-open",
        ];
        // This check and the prefix check below make sure that many loads ran and the chosen
        // network's manager did log; only then does the absence of secrets mean something.
        Assert.True(ads.Simulator.Loads.Count > 12, ads.Simulator.Loads.Count + " loads");
        var log = Log.Messages;
        Assert.Contains(log, m => m.StartsWith(firstNetwork ? "AdmobMediationManager::" : "MAX_Mediation ::", StringComparison.Ordinal));
        foreach (var secret in secrets) Assert.DoesNotContain(log, m => m.Contains(secret, StringComparison.Ordinal));
    }
}
