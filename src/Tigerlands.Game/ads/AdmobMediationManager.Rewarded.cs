using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// Rewarded ads: the listener records the reward on completion and grants it on close.
public partial class AdmobMediationManager
{
    const string NoListener = "Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.";

    public void LoadRewardedRequest(int id)
    {
        id = ChooseUnit(RewardedID, id);
        if (id < 0) return;
        lastRewardedIndex = id;
        // The previous ad keeps its handlers: one still on screen reports its reward and its close.
        rewardBasedVideo = new RewardedAd(Sdk, RewardedID[id]);
        rewardBasedVideo.Loaded += HandleRewardedAdLoaded;
        rewardBasedVideo.LoadFailed += HandleRewardedAdFailedToLoad;
        rewardBasedVideo.EarnedReward += HandleUserEarnedReward;
        rewardBasedVideo.Closed += HandleRewardedAdClosed;
        rewardBasedVideo.Opening += HandleRewardedAdOpening;
        rewardBasedVideo.Paid += HandleRewardedAdPaid;
        rewardBasedVideo.FailedToShow += HandleRewardedAdFailedToShow;
        rewardBasedVideo.Load(CreateAdRequest());
        Log("Requesting Rewarded Ad");
    }

    public bool IsRewardedVideoAvailable() => is_initialized && rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    /// <summary>Shows the rewarded ad for <paramref name="callingScript"/>; false (and a new load) when none is loaded.</summary>
    public bool ShowRewardedAd(object? callingScript)
    {
        if (!is_initialized) return false;
        if (rewardBasedVideo == null || !rewardBasedVideo.IsLoaded())
        {
            Log("Cant Show Rewarded Video, Ad not Loaded Yet.");
            LoadRewardedRequest(0);
            return false;
        }
        TakeListener(callingScript);
        isAD_Call = true;
        rewardBasedVideo.Show();
        return true;
    }

    /// <summary>The asking screen becomes the listener when it is one; an absent screen leaves the listener as it was.</summary>
    void TakeListener(object? callingScript)
    {
        if (callingScript != null) RewardedcallbackObj = callingScript as RewardedVideoListenrer;
    }

    void DetachRewarded(RewardedAd ad)
    {
        ad.Loaded -= HandleRewardedAdLoaded;
        ad.LoadFailed -= HandleRewardedAdFailedToLoad;
        ad.EarnedReward -= HandleUserEarnedReward;
        ad.Closed -= HandleRewardedAdClosed;
        ad.Opening -= HandleRewardedAdOpening;
        ad.Paid -= HandleRewardedAdPaid;
        ad.FailedToShow -= HandleRewardedAdFailedToShow;
    }

    void HandleRewardedAdLoaded() => Log("Rewarded ad loaded.");

    void HandleRewardedAdFailedToLoad(AdFailure error)
    {
        Log("Rewarded ad failed to load: " + error.Message);
        int next = Next(RewardedID, lastRewardedIndex);
        if (next >= 0) LoadRewardedRequest(next);
    }

    void HandleUserEarnedReward(AdReward reward)
    {
        Log("Rewarded Video Complete User Shall be rewarded");
        if (RewardedcallbackObj == null)
        {
            Log(NoListener);
            return;
        }
        RewardedcallbackObj.RewardedVideoComplete();
        LoadRewardedRequest(0);
    }

    void HandleRewardedAdClosed()
    {
        Log("HandleRewardBasedVideoClosed event received");
        if (RewardedcallbackObj == null)
        {
            Log(NoListener);
            return;
        }
        RewardedcallbackObj.RewardedVideoSkip();
        LoadRewardedRequest(0);
    }

    void HandleRewardedAdOpening() => Log("Rewarded ad opening.");

    void HandleRewardedAdFailedToShow(AdFailure error)
    {
        Log("HandleRewardedAdFailedToShow event received with message: " + error.Message);
        // The asking screen waits for a close; a show that never happened closes it too.
        RewardedcallbackObj?.RewardedVideoSkip();
    }

    void HandleRewardedAdPaid(AdRevenue value) => Revenue("RewardedAd_value_", value);

    /// <summary>The listener of the last rewarded show (for the test screen and tests).</summary>
    internal RewardedVideoListenrer? Listener => RewardedcallbackObj;
}
