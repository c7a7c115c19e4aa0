/*
 * Keeps an interstitial and a rewarded ad requested from the second network and passes rewarded
 * outcomes to the asking screen. Each Initialize method subscribes the handlers and starts the
 * first load; from then on the events drive the cycle, with a new load after a close or failed
 * display, and a delayed one after a failed load. The Show methods only present an ad that is
 * ready and never request one. Each format has its own failure counter, which a successful load
 * resets. DetachFullScreen undoes both sets of subscriptions.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// Interstitials and rewarded ads of the second network, with the back-off after failed loads.
public partial class MaxMediationManager
{
    /// <summary>Seconds to wait before the next load after <paramref name="failures"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, Math.Min(6, failures));

    // The back-off's log lines, made once for each of its delays: a unit that never fills fails all session long.
    static readonly string[] interstitialRetryLines = RetryLines("Interstitial"), rewardedRetryLines = RetryLines("Rewarded ad");

    static string[] RetryLines(string what)
    {
        // Seven entries cover failure counts 0 to 6, matching the cap in RetryDelay. Raising that
        // cap means enlarging this array and the Math.Min in both failure handlers. Entry 0 (1 s)
        // is never logged, because the handlers count the failure before they look up a line.
        var lines = new string[7];
        for (int f = 0; f < lines.Length; f++) lines[f] = LogPrefix + what + " failed to load; next try in " + RetryDelay(f) + " s";
        return lines;
    }

    public void InitializeInterstitialAds()
    {
        var e = Sdk.Interstitial;
        // Handlers go on before the first load so that its result is seen. A second call would
        // subscribe them twice, and each failure would then count double and schedule two loads.
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.Displayed += OnInterstitialDisplayedEvent;
        e.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        e.Clicked += OnInterstitialClickedEvent;
        e.Hidden += OnInterstitialHiddenEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial(InterestitialID);

    public void ShowInterstitialAd()
    {
        // With no ad ready the call does nothing: the caller is not told, and the next ad depends
        // on a load already under way or a scheduled retry.
        if (Sdk.IsInterstitialReady(InterestitialID)) Sdk.ShowInterstitial(InterestitialID);
    }

    void OnInterstitialLoadedEvent(string adUnitId) => retryAttempt = 0;

    void OnInterstitialLoadFailedEvent(string adUnitId, AdFailure error)
    {
        // Counting first makes the first failure wait 2 s. The sixth waits 64 s, and so does each
        // later one, while the counter itself keeps growing until a load succeeds.
        retryAttempt++;
        double delay = RetryDelay(retryAttempt);
        Tigerlands.Engine.Core.Log.Info(interstitialRetryLines[Math.Min(6, retryAttempt)]);
        Invoke(nameof(LoadInterstitial), (float)delay);
    }

    void OnInterstitialDisplayedEvent(string adUnitId) { }

    void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdFailure error) => LoadInterstitial();

    void OnInterstitialClickedEvent(string adUnitId) { }

    void OnInterstitialHiddenEvent(string adUnitId) => LoadInterstitial();

    public void InitializeRewardedAds()
    {
        var e = Sdk.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdHiddenEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Sdk.LoadRewardedAd(RewardedID);

    public bool IsRewardedVideoAvailable() => Sdk.IsRewardedAdReady(RewardedID);

    /// <summary>Shows the rewarded ad for <paramref name="callingScript"/>; without one ready, the no-ad panel and false.</summary>
    public bool ShowRewardedAd(object? callingScript)
    {
        if (!Sdk.IsRewardedAdReady(RewardedID))
        {
            // The listener stays as it was, and no load is requested here.
            NoAdAvalable?.SetActive(true);
            return false;
        }
        // Recorded before the show so that the ad's events find it. A null caller keeps the
        // previous listener, while a caller that is not a RewardedVideoListenrer clears it.
        if (callingScript != null) RewardedcallbackObj = callingScript as RewardedVideoListenrer;
        Sdk.ShowRewardedAd(RewardedID);
        return true;
    }

    void OnRewardedAdLoadedEvent(string adUnitId) => retryAttemptRewaded = 0;

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdFailure error)
    {
        retryAttemptRewaded++;
        double delay = RetryDelay(retryAttemptRewaded);
        Tigerlands.Engine.Core.Log.Info(rewardedRetryLines[Math.Min(6, retryAttemptRewaded)]);
        Invoke(nameof(LoadRewardedAd), (float)delay);
    }

    void OnRewardedAdDisplayedEvent(string adUnitId) { }

    void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdFailure error)
    {
        // The asking screen waits for a close; a show that never happened closes it too.
        RewardedcallbackObj?.RewardedVideoSkip();
        LoadRewardedAd();
    }

    void OnRewardedAdClickedEvent(string adUnitId) { }

    void OnRewardedAdHiddenEvent(string adUnitId)
    {
        // Runs on a close whether or not the reward was received, so a listener may get
        // RewardedVideoComplete as well as RewardedVideoSkip for the same ad and must not treat
        // the skip as cancelling the reward.
        if (RewardedcallbackObj != null) RewardedcallbackObj.RewardedVideoSkip();
        else Log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
        // Outside the listener check, so the next ad is requested even when nobody is listening.
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        // Only reports the reward; the next load is left to the close, and the listener is kept
        // because the close still has to reach it.
        if (RewardedcallbackObj != null) RewardedcallbackObj.RewardedVideoComplete();
        else Log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
    }

    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdRevenue revenue) { }

    void DetachFullScreen()
    {
        // Mirrors the subscriptions of the two Initialize methods one for one; a handler added
        // there needs its removal here, or the SDK's event would keep calling this manager.
        var i = Sdk.Interstitial;
        i.Loaded -= OnInterstitialLoadedEvent;
        i.LoadFailed -= OnInterstitialLoadFailedEvent;
        i.Displayed -= OnInterstitialDisplayedEvent;
        i.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        i.Clicked -= OnInterstitialClickedEvent;
        i.Hidden -= OnInterstitialHiddenEvent;
        var r = Sdk.Rewarded;
        r.Loaded -= OnRewardedAdLoadedEvent;
        r.LoadFailed -= OnRewardedAdLoadFailedEvent;
        r.Displayed -= OnRewardedAdDisplayedEvent;
        r.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        r.Clicked -= OnRewardedAdClickedEvent;
        r.Hidden -= OnRewardedAdHiddenEvent;
        r.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        r.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
    }
}
