using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The offer on a won level: five seconds of countdown, then a rewarded ad by itself; watched to the end it
/// pays 20000 more coins, and either way the level-complete panel follows. Offline or with no ad ready it
/// goes straight on. Every wait is in real time, since the game stands frozen behind the result.
/// </summary>
public sealed class RewardLevelComplete : Behaviour, RewardedVideoListenrer
{
    public const int Bonus = 20000;

    public float timeremaining = 5;
    public Text? timerText;
    public SceneObject[] coins = [];
    public Text? CoinsText;

    /// <summary>The panel behind the offer, whose buttons rest until the offer is over.</summary>
    public CanvasGroup? Behind;

    bool isShownCompletely;
    bool paying;

    /// <summary>The offer is waiting for the ad it asked for to close.</summary>
    public bool WaitsForAd { get; private set; }

    protected override void OnEnable()
    {
        // Only a view completed for this offer pays: one from an earlier offer does not count.
        isShownCompletely = false;
        paying = false;
        WaitsForAd = false;
        timeremaining = 5;
        foreach (var c in coins) c.SetActive(false);
        if (timerText != null) timerText.Value = ((int)timeremaining).ToString(CultureInfo.InvariantCulture);
        if (CoinsText != null) CoinsText.Value = Preferences.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        if (Behind != null) Behind.Interactable = false;
        StartRoutine(Countdown());
    }

    IEnumerator<Wait> Countdown()
    {
        for (int tick = 0; tick < 5; tick++)
        {
            yield return Wait.RealSeconds(1);
            if (timeremaining > 0)
            {
                timeremaining -= 1;
                if (timerText != null) timerText.Value = ((int)timeremaining).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (!WatchRewardedVideo()) levelComplete();
        else WaitsForAd = true;
    }

    public bool WatchRewardedVideo()
    {
        if (!Device.IsNetworkReachable) return false;
        return AdsUtility.showRewardedVideo(this) || AdsUtility.showRewardedInterstatial(this);
    }

    public void RewardedVideoComplete() => isShownCompletely = true;

    public void RewardedInterstatialComplete() => isShownCompletely = true;

    public void RewardedVideoSkip() => AdClosed();

    public void RewardedInterstatiaSkip() => AdClosed();

    void AdClosed()
    {
        // Only the ad this offer asked for, and only once.
        if (!WaitsForAd || paying) return;
        paying = true;
        StartRoutine(Payment());
    }

    IEnumerator<Wait> Payment()
    {
        yield return Wait.RealSeconds(0.5f);
        if (!isShownCompletely)
        {
            Object.SetActive(false);
            levelComplete();
            AdsUtility.showAd(false);
            yield break;
        }
        foreach (var c in coins.Take(2)) c.SetActive(true);
        AudioListener.Paused = false;
        Preferences.Instance.Coins += Bonus;
        if (CoinsText != null) CoinsText.Value = Preferences.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        yield return Wait.RealSeconds(2);
        levelComplete();
    }

    public void levelComplete()
    {
        WaitsForAd = false;
        if (Behind != null) Behind.Interactable = true;
        Object.SetActive(false);
        AudioListener.Paused = false;
        if (LevelManager.Instance is { } lm)
        {
            if (lm.SFX_Elements.LevelCompleteSFX is { } clip) lm.SFX_Elements.FXAudioSource?.PlayOneShot(clip);
            // The balance on the result panel includes the bonus.
            if (lm.coins != null) lm.coins.Value = Money.Format(Preferences.Instance.Coins) + "$";
            lm.ShowDialogue("LevelComplete");
        }
        AdsUtility.showBigBanner(BigBannerPosition.Right, true);
    }
}
