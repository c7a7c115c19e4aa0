/*
 * Two values name the character on show: activeObjectIdx, a 0-based index into the scene arrays,
 * and vehcileNumber, one higher, which forms the storage key and finds the price. LeftRightFun
 * moves both, then SetLock redraws the buttons from stored ownership. Buying and finishing a
 * rewarded ad both store a 1 under that key and call SetLock again. SelectVehicle starts the scene
 * load, whose progress OnUpdate copies to the bar.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The character selection: steps through the characters with the camera gliding between them, shows
/// each one's stats and price, buys with coins or unlocks by a rewarded ad, and starts the gameplay scene
/// with an owned character.
/// </summary>
public partial class BusSelection : Behaviour, RewardedVideoListenrer
{
    public SceneObject[] buses = [];
    public SceneObject[] specs = [];
    public int[] prices = [];
    public SceneObject? buyButton, watchAdButton;
    public SceneObject? EnoughCash;
    public Text? totalEarning;
    public Text? price;
    public int activeObjectIdx;
    public Vector3 cameraOffset;
    public Button? leftButton, RightButton;
    public SceneObject? PlayBtn;
    public SceneObject? loading;
    public SceneObject? TigerUnlocked;
    public SceneLoadOperation? async;
    public Slider? FillBar;

    bool isRewardedVedioComplete;

    /// <summary>The key that holds whether character <paramref name="number"/> is owned.</summary>
    public static string OwnedKey(int number) => "Vehicle" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A key never stored reads as 0, so the character counts as not owned.
    /// </summary>
    public static bool IsOwned(int number) => StoredSettings.GetInt(OwnedKey(number), 0) == 1;

    protected override void OnStart()
    {
        // The number is static and can hold an earlier choice, so it is set back to match index 0.
        vehcileNumber = 1;
        activeObjectIdx = 0;
        // The first character is granted before SetLock reads ownership, so the screen opens with
        // something playable.
        StoredSettings.SetInt(OwnedKey(1), 1);
        StoredSettings.Save();
        SetLock();
        SetSpecsAndGUn();
        // Only a stored 1 pays the 500 coins; writing 2 afterwards keeps later starts from paying
        // again. SetLock has already drawn the balance, hence the extra SetBalance.
        if (StoredSettings.GetInt("IsFirsttime", 0) == 1)
        {
            Preferences.Instance.Coins += 500;
            SetBalance();
            StoredSettings.SetInt("IsFirsttime", 2);
            StoredSettings.Save();
        }
        AdsUtility.showBanner(0);
    }

    protected override void OnUpdate()
    {
        if (Input.BackKeyDown)
        {
            Host.Scenes.Load(1);
            return;
        }
        // Progress of 0.89 shows as 0.89, but from 0.9 on the bar is shown full.
        if (async != null && FillBar != null) FillBar.Value = async.Progress >= 0.9f ? 1f : async.Progress;
        GlideCamera();
    }

    void GlideCamera()
    {
        if (Camera.Main is not { } cam || buses.Length == 0) return;
        var shown = buses[activeObjectIdx].Transform;
        var c = cam.Transform;
        // The camera covers a share of the remaining distance each frame: about 8% at 60 frames
        // per second (5 / 60). Frames of 0.2 s or longer clamp to 1 and land on the target instead
        // of overshooting.
        float t = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        var target = shown.Position - 15f * c.Forward + cameraOffset;
        c.Position += (target - c.Position) * t;
        c.Rotation = shown.Rotation;
    }

    public void LeftRightFun(int index)
    {
        int count = Math.Max(1, buses.Length);
        // Adding count before the second remainder keeps a step left in range: with 5 characters,
        // index 0 and step -1 give -1, then 4. The minimum of 1 avoids dividing by zero when there
        // are no characters.
        activeObjectIdx = ((activeObjectIdx + index) % count + count) % count;
        vehcileNumber = activeObjectIdx + 1;
        SetLock();
        SetSpecsAndGUn();
    }

    public void SetLock()
    {
        if (IsOwned(vehcileNumber))
        {
            buyButton?.SetActive(false);
            watchAdButton?.SetActive(false);
            PlayBtn?.SetActive(true);
            if (price != null) price.Value = "Owned";
        }
        else
        {
            if (price != null) price.Value = Money.Format(PriceOf(vehcileNumber)) + "$";
            buyButton?.SetActive(true);
            watchAdButton?.SetActive(true);
            PlayBtn?.SetActive(false);
        }
        SetBalance();
    }

    void SetBalance()
    {
        if (totalEarning != null) totalEarning.Value = Money.Format(Preferences.Instance.Coins) + "$";
    }

    /// <summary>
    /// Numbers start at 1, so number 1 reads prices[0]; a number with no entry costs 0.
    /// </summary>
    int PriceOf(int number) => number >= 1 && number <= prices.Length ? prices[number - 1] : 0;

    public void SetSpecsAndGUn()
    {
        foreach (var s in specs) s.SetActive(false);
        if (activeObjectIdx < specs.Length) specs[activeObjectIdx].SetActive(true);
    }

    public void BuyButton()
    {
        int n = vehcileNumber, p = PriceOf(n);
        if (Preferences.Instance.Coins < p || StoredSettings.GetInt(OwnedKey(n), 0) != 0)
        {
            EnoughCash?.SetActive(true);
            Log.Info("yOU DON HAVE ENOUGH  CASH");
            return;
        }
        buyButton?.SetActive(false);
        // Coins are taken before SetLock, which also redraws the balance.
        Preferences.Instance.Coins -= p;
        StoredSettings.SetInt(OwnedKey(n), 1);
        StoredSettings.Save();
        SetLock();
        TigerUnlocked?.SetActive(true);
    }

    public void SelectVehicle()
    {
        if (IsOwned(vehcileNumber))
        {
            loading?.SetActive(true);
            StartRoutine(LevelStart());
        }
        else Log.Info("Please buy the Bus first");
        GameManager.Instance.CurrentHorse = vehcileNumber;
        AdsUtility.showAd(false);
    }

    IEnumerator<Wait> LevelStart()
    {
        async = Host.Scenes.LoadAsync("GamePlayS 4");
        yield return Wait.For(async);
    }

    public void BackButton() => Host.Scenes.Load(1);

    public void WatchAdToUnlock()
    {
        // Only the ad watched from here may unlock: a reward left over from an earlier ad does not count.
        isRewardedVedioComplete = false;
        // The interstitial is tried only when no rewarded video could be shown.
        if (!FirstNetworkRewarded.ShowRewardedAd(this)) FirstNetworkRewarded.ShowRewardedInterstitialAd(this);
    }

    /// <summary>
    /// Completion only raises the flag; the unlock itself waits for the skip callback, which starts
    /// the routine that checks it.
    /// </summary>
    public void RewardedVideoComplete() => isRewardedVedioComplete = true;

    public void RewardedInterstatialComplete() => isRewardedVedioComplete = true;

    public void RewardedVideoSkip() => StartRoutine(RewardedVedioComplete());

    public void RewardedInterstatiaSkip() => StartRoutine(RewardedVedioComplete());

    IEnumerator<Wait> RewardedVedioComplete()
    {
        // The flag is read after this pause, so a completion reported just after the skip callback
        // still counts. Real seconds keep the wait independent of the game's time scale.
        yield return Wait.RealSeconds(0.1f);
        if (!isRewardedVedioComplete) yield break;
        // One reward, one unlock: the next ad has to be earned again.
        isRewardedVedioComplete = false;
        buyButton?.SetActive(false);
        watchAdButton?.SetActive(false);
        StoredSettings.SetInt(OwnedKey(vehcileNumber), 1);
        StoredSettings.Save();
        SetLock();
        TigerUnlocked?.SetActive(true);
    }
}
