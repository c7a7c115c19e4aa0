namespace Tigerlands.Game;

/// <summary>
/// The character selection asks the first ad network's manager for its rewarded ads directly, not through
/// the facade's switches. This is the one place that does it.
/// </summary>
public static class FirstNetworkRewarded
{
    /// <summary>A rewarded video with <paramref name="listener"/>; false when none could be shown (or the network is not started).</summary>
    public static bool ShowRewardedAd(RewardedVideoListenrer listener) =>
        AdmobMediationManager.Instance?.ShowRewardedAd(listener) ?? false;

    /// <summary>A rewarded interstitial with <paramref name="listener"/>; false when none could be shown.</summary>
    public static bool ShowRewardedInterstitialAd(RewardedVideoListenrer listener) =>
        AdmobMediationManager.Instance?.ShowRewardedInterstitialAd(listener) ?? false;
}
