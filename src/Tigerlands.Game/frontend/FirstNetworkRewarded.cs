namespace Tigerlands.Game;

/// <summary>
/// The character selection asks the first ad network's manager for its rewarded ads directly, not through
/// the facade's switches. This is the one place that does it: until that manager is in the game, the
/// facade's rewarded operations stand in.
/// </summary>
public static class FirstNetworkRewarded
{
    /// <summary>A rewarded video with <paramref name="listener"/>; false when none could be shown.</summary>
    public static bool ShowRewardedAd(RewardedVideoListenrer listener) => AdsUtility.showRewardedVideo(listener);

    /// <summary>A rewarded interstitial with <paramref name="listener"/>; false when none could be shown.</summary>
    public static bool ShowRewardedInterstitialAd(RewardedVideoListenrer listener) => AdsUtility.showRewardedInterstatial(listener);
}
