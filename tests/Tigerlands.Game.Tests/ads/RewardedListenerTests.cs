/*
 * Shows rewarded ads through the facade or directly on the first manager, and compares the calls
 * noted by a listener probe with the expected ones. Ready chooses the network, starts the ads and
 * waits for their first loads; Show then picks the rewarded kind. After that the test runs the ad
 * on the stage for a while and closes it. Other tests cover what happens when no ad is loaded,
 * when no listener is given, and when an ad has been used up.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>What the asking screen hears from a rewarded ad, on both networks and both rewarded kinds.</summary>
public sealed class RewardedListenerTests : IDisposable
{
    AdsSession ads = new();

    public void Dispose() => ads.Dispose();

    const string Complete = nameof(RewardedVideoListenrer.RewardedVideoComplete), Skip = nameof(RewardedVideoListenrer.RewardedVideoSkip);
    const string RiComplete = nameof(RewardedVideoListenrer.RewardedInterstatialComplete), RiSkip = nameof(RewardedVideoListenrer.RewardedInterstatiaSkip);

    /// <summary>
    /// Leaves the chosen network with its first ads loaded. A show failure above zero needs a
    /// session with other settings, so the old one is disposed before anything is loaded. The
    /// isAdmobMediationUse switch decides which network the facade uses.
    /// </summary>
    void Ready(bool firstNetwork, double showFailure = 0)
    {
        if (showFailure > 0)
        {
            ads.Dispose();
            ads = new AdsSession(AdsSession.Settings(showFailure: showFailure));
        }
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, firstNetwork));
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(1.2f);
    }

    bool Show(string kind, ListenerProbe listener) =>
        kind == "rewarded" ? AdsUtility.showRewardedVideo(listener) : AdsUtility.showRewardedInterstatial(listener);

    // network, kind, how it goes, what the listener hears
    [Theory]
    [InlineData(true, "rewarded", "watched", new[] { Complete, Skip })]
    [InlineData(true, "rewarded", "closed early", new[] { Skip })]
    [InlineData(true, "rewarded", "fails to show", new[] { Skip })]
    [InlineData(false, "rewarded", "watched", new[] { Complete, Skip })]
    [InlineData(false, "rewarded", "closed early", new[] { Skip })]
    [InlineData(false, "rewarded", "fails to show", new[] { Skip })]
    [InlineData(true, "rewarded interstitial", "watched", new[] { RiComplete, RiSkip })]
    [InlineData(true, "rewarded interstitial", "closed early", new[] { RiSkip })]
    [InlineData(true, "rewarded interstitial", "fails to show", new[] { RiSkip })]
    public void The_listener_hears_the_reward_first_and_the_close_always(bool firstNetwork, string kind, string how, string[] expected)
    {
        Ready(firstNetwork, how == "fails to show" ? 1 : 0);
        var listener = ads.Listener();
        // The call returns true even for an ad that then fails to show, because one was loaded.
        // The failure reaches the listener later, as a skip.
        Assert.True(Show(kind, listener));
        ads.Step();
        if (how != "fails to show")
        {
            var view = ads.Stage.FullScreen!;
            // 15.2 seconds is long enough to earn the reward, and 3 seconds is not.
            ads.Run(how == "watched" ? 15.2f : 3f);
            view.PressClose();
            // Before the reward is earned, the press alone does not finish the ad; leaving without
            // the reward is a second step.
            if (how == "closed early") view.CloseWithoutReward();
            ads.Step();
        }
        // The exact order matters: a watched ad reports complete and then skip, so a listener must
        // not take a skip to mean that no reward was given.
        Assert.Equal(expected, listener.Calls);
    }

    [Fact]
    public void The_rewarded_ad_is_loaded_again_after_the_reward_and_after_the_close()
    {
        Ready(firstNetwork: true);
        var listener = ads.Listener();
        // Remembered before the show, so the start-up load is not among the two counted below.
        int from = ads.Simulator.Loads.Count;
        Assert.True(ads.First.ShowRewardedAd(listener));
        Assert.True(AdmobMediationManager.isAD_Call);
        ads.CloseFullScreen();
        Assert.Equal([Complete, Skip], listener.Calls);
        Assert.Equal(2, ads.Units(MobileAdsSdk.NetworkName, AdFormat.Rewarded, from).Count);
    }

    [Fact]
    public void Without_a_loaded_rewarded_ad_the_facade_falls_back_to_the_rewarded_interstitial()
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        // Only the plain rewarded format fails, which leaves the rewarded interstitial as the one
        // thing the facade can offer.
        ads.Simulator.Outcome = l => l.Format == AdFormat.Rewarded ? new AdFailure(AdFailure.NoFill, "No fill") : null;
        ads.StartAds();
        ads.Run(1.2f);
        Assert.False(AdsUtility.IsRewardedAvalable());
        Assert.True(AdsUtility.isRewardedInterstaialAvailable());
        var listener = ads.Listener();
        Assert.True(AdsUtility.showRewardedVideo(listener));
        // The request for a rewarded video still returned true, so the kind on the stage is what
        // shows that the fallback took place.
        Assert.Equal(FullScreenAdKind.RewardedInterstitial, ads.Stage.FullScreen!.Spec.Kind);
        Assert.True(ads.Logged("AdmobMediationManager::Cant Show Rewarded Video, Ad not Loaded Yet."));
        Assert.True(ads.Logged("Rewarded Button Clicked... IsRewardedVideoAvailable 4"));
    }

    [Fact]
    public void With_neither_kind_at_hand_the_facade_says_no_and_shows_the_no_video_panel()
    {
        ads.Load().WithSwitches();
        ads.Simulator.Outcome = _ => new AdFailure(AdFailure.NoFill, "No fill");
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(2.5f);
        var listener = ads.Listener();
        Assert.False(AdsUtility.showRewardedVideo(listener));
        Assert.True(ads.First.NoRewardedCanves!.ActiveSelf);
        Assert.Null(ads.Stage.FullScreen);
        // A refused request is told to the caller by its return value alone; the listener hears
        // neither complete nor skip.
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void A_rewarded_interstitial_that_was_shown_is_no_longer_offered()
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(1.2f);
        Assert.True(AdsUtility.isRewardedInterstaialAvailable());
        // Shown without a listener: nothing reloads it.
        Assert.True(ads.First.ShowRewardedInterstitialAd(null));
        ads.CloseFullScreen(11);
        Assert.True(ads.Logged("AdmobMediationManager::Call Back Object is Null, Cant Reward Users. Needs a Fix in Code."));
        Assert.False(AdsUtility.isRewardedInterstaialAvailable());
        Assert.False(ads.First.ShowRewardedInterstitialAd(ads.Listener())); // ... and a new one is asked for instead
        Assert.True(ads.First.NoRewardedCanves!.ActiveSelf);
        // The refused show above asked for a new ad, and after 1.1 seconds that load is done and
        // the ad is on offer again.
        ads.Run(1.1f);
        Assert.True(AdsUtility.isRewardedInterstaialAvailable());
    }

    [Fact]
    public void A_screen_that_is_no_listener_leaves_none_and_an_absent_one_keeps_the_last()
    {
        Ready(firstNetwork: true);
        var listener = ads.Listener();
        Assert.True(ads.First.ShowRewardedAd(listener));
        ads.CloseFullScreen();
        ads.Run(1.1f);
        Assert.True(ads.First.ShowRewardedAd(null)); // no screen given: the last listener stays
        ads.CloseFullScreen();
        // Both rounds reach the same probe, the second through the listener kept from the first
        // show.
        Assert.Equal([Complete, Skip, Complete, Skip], listener.Calls);
        ads.Run(1.1f);
        // An object that does not implement the listener clears the stored one, unlike null, which
        // keeps it.
        Assert.True(ads.First.ShowRewardedAd("not a listener"));
        ads.CloseFullScreen();
        Assert.Null(ads.First.Listener);
        // Two lines come from this last ad, one for its reward and one for its close; the show
        // with null logged none because it still had a listener.
        Assert.Equal(2, ads.CountLogged("AdmobMediationManager::Call Back Object is Null, Cant Reward Users. Needs a Fix in Code."));
    }

    [Fact]
    public void The_test_screen_counts_its_rewards()
    {
        ads.Load().WithSwitches();
        ads.Host.Time.Scale = 0;
        ads.StartAds();
        ads.Run(1.2f);
        var demo = new Tigerlands.Engine.Core.SceneObject("Demo", ads.Host.Scenes.Active).AddComponent<DemoScript>();
        demo.RewardedText = new Tigerlands.Engine.Core.SceneObject("Label", ads.Host.Scenes.Active).AddComponent<Tigerlands.Engine.Interface.Text>();
        demo.ShowRewardedVideo();
        ads.CloseFullScreen();
        // Lets the loads asked for by the first ad finish before the second kind is shown.
        ads.Run(1.1f);
        demo.ShowRewardedinterstatial();
        ads.CloseFullScreen(11);
        // The counter is static and the label repeats it, so one reward of each kind gives 2 in
        // both, provided the count began at zero.
        Assert.Equal((2, "Reward : 2"), (DemoScript.reward, demo.RewardedText.Value));
        demo.SendAnalytics();
        Assert.Contains("Working_Well", ads.Analytics.Events);
    }
}
