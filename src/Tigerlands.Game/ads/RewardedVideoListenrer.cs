namespace Tigerlands.Game;

/// <summary>
/// A screen that asks for a rewarded ad. The completion call records the reward; the closing call
/// (made every time the ad closes, also after a reward) grants it.
/// </summary>
public interface RewardedVideoListenrer
{
    void RewardedVideoComplete();
    void RewardedInterstatialComplete();
    void RewardedVideoSkip();
    void RewardedInterstatiaSkip();
}
