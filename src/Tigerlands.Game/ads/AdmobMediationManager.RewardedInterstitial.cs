using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// Rewarded interstitials: the second choice when no rewarded ad is loaded.
public partial class AdmobMediationManager
{
    public void LoadInterstatialRewardedRequest(int id)
    {
        id = ChooseUnit(RewardedInterstatialID, id);
        if (id < 0) return;
        lastRewardedInterstatialIndex = id;
        // A plain request: this format never asks for non-personalised ads.
        var request = new AdRequest();
        RewardedInterstitialAd.Load(Sdk, RewardedInterstatialID[id], request, HandleRewardedInterstitialLoad);
    }

    void HandleRewardedInterstitialLoad(RewardedInterstitialAd? ad, AdFailure? error)
    {
        if (!this.Exists()) return;
        if (error != null || ad == null)
        {
            int next = Next(RewardedInterstatialID, lastRewardedInterstatialIndex);
            if (next >= 0) LoadInterstatialRewardedRequest(next);
            return;
        }
        rewardedInterstitialAd = ad;
        ad.FailedToPresent += HandleRewardedInterstitialFailedToPresent;
        ad.Presented += HandleRewardedInterstitialPresented;
        ad.Dismissed += HandleRewardedInterstitialDismissed;
        ad.Paid += HandleRewardedInterstitialPaid;
    }

    /// <summary>A rewarded interstitial is held that has not been shown yet.</summary>
    public bool IsRewardedIntersitialAvailable() => is_initialized && rewardedInterstitialAd != null && !rewardedInterstitialAd.WasShown;

    /// <summary>Shows the rewarded interstitial for <paramref name="callingScript"/>; false (with the no-ad panel) when none can be shown.</summary>
    public bool ShowRewardedInterstitialAd(object? callingScript)
    {
        if (!is_initialized)
        {
            NoRewardedCanves?.SetActive(true);
            return false;
        }
        // One that has been shown cannot be shown again: it counts as none.
        if (rewardedInterstitialAd == null || rewardedInterstitialAd.WasShown)
        {
            NoRewardedCanves?.SetActive(true);
            LoadInterstatialRewardedRequest(0);
            return false;
        }
        TakeListener(callingScript);
        isAD_Call = true;
        rewardedInterstitialAd.Show(HandleRewardedInterstitialEarned);
        return true;
    }

    void DetachRewardedInterstitial(RewardedInterstitialAd ad)
    {
        ad.FailedToPresent -= HandleRewardedInterstitialFailedToPresent;
        ad.Presented -= HandleRewardedInterstitialPresented;
        ad.Dismissed -= HandleRewardedInterstitialDismissed;
        ad.Paid -= HandleRewardedInterstitialPaid;
    }

    void HandleRewardedInterstitialEarned(AdReward reward)
    {
        if (RewardedcallbackObj == null)
        {
            Log(NoListener);
            return;
        }
        RewardedcallbackObj.RewardedInterstatialComplete();
        LoadInterstatialRewardedRequest(0);
    }

    void HandleRewardedInterstitialDismissed()
    {
        Log("Rewarded interstitial ad has dismissed presentation.");
        if (RewardedcallbackObj == null)
        {
            Log(NoListener);
            return;
        }
        RewardedcallbackObj.RewardedInterstatiaSkip();
        LoadInterstatialRewardedRequest(0);
    }

    void HandleRewardedInterstitialFailedToPresent(AdFailure error)
    {
        NoRewardedCanves?.SetActive(true);
        Log("Rewarded interstitial ad has failed to present.");
        // The asking screen waits for a close; a show that never happened closes it too.
        RewardedcallbackObj?.RewardedInterstatiaSkip();
    }

    void HandleRewardedInterstitialPresented() => Log("Rewarded interstitial ad has presented.");

    void HandleRewardedInterstitialPaid(AdRevenue value) => Revenue("RewardedInterStatial_value_", value);
}
