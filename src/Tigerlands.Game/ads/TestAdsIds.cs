/*
 * Gives the SDK's test units local names as compile-time constants.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>The first network's published test ad units, one per format.</summary>
public static class TestAdsIds
{
    /// <summary>
    /// The plain, adaptive and big banner names share one unit, so their ids cannot tell them
    /// apart.
    /// </summary>
    public const string testBannerID = MobileAdsSdk.TestUnits.Banner;
    public const string testAdaptveBannerID = MobileAdsSdk.TestUnits.Banner;
    public const string testBigBannerID = MobileAdsSdk.TestUnits.Banner;
    public const string testInterestitialID = MobileAdsSdk.TestUnits.Interstitial;
    public const string testRewardedID = MobileAdsSdk.TestUnits.Rewarded;
    public const string testRewardedInterstatialID = MobileAdsSdk.TestUnits.RewardedInterstitial;
    public const string testAppOpenID = MobileAdsSdk.TestUnits.AppOpen;
}
