/*
 * Forwards the test screen's buttons to AdsUtility and CustomAnalytics, and passes itself as the
 * listener for both rewarded kinds. Either completion callback ends in Rewarded, which raises the
 * shared count and refreshes the label.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>The ad test screen: a button for every ad kind, and a count of the rewards earned.</summary>
public sealed class DemoScript : Behaviour, RewardedVideoListenrer
{
    public Text? RewardedText;

    /// <summary>Rewards earned on the test screen during this run.</summary>
    public static int reward { get => rewardSlot.Value; set => rewardSlot.Value = value; }
    static readonly HostLocal<int> rewardSlot = new();

    public void ShowBanner() => AdsUtility.showBanner(BannerAnchor.TopLeft);

    public void ShowBigBanner() => AdsUtility.showBigBanner(BigBannerPosition.Right, false);

    public void HideBanner() => AdsUtility.hideBanner();

    public void HideBigBanner() => AdsUtility.hideBigBanner();

    public void ShowAd(bool isCP) => AdsUtility.showAd(isCP);

    public void ShowRewardedVideo() => AdsUtility.showRewardedVideo(this);

    public void ShowRewardedinterstatial() => AdsUtility.showRewardedInterstatial(this);

    public void SendAnalytics() => CustomAnalytics.logDesignEvent("Working_Well");

    public void RewardedVideoComplete() => Rewarded();

    public void RewardedInterstatialComplete() => Rewarded();

    /// <summary>
    /// Empty because the count changes only on completion. A close can also arrive here after the
    /// reward was already counted, so subtracting or resetting here would be wrong.
    /// </summary>
    public void RewardedVideoSkip() { }

    public void RewardedInterstatiaSkip() { }

    void Rewarded()
    {
        // The count rises even when no label is attached; the label is only rewritten on the next
        // reward, so a third one shows "Reward : 3".
        reward++;
        if (RewardedText != null) RewardedText.Value = "Reward : " + reward;
    }
}
