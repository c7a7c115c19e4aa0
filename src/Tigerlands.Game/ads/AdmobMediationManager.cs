using System.Globalization;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Drives the first ad network: its start-up with the player's consent, the ad-unit lists with their
/// fallback chains, the three banner kinds, interstitials, rewarded ads, rewarded interstitials and
/// app-open ads, and the revenue events. One per run; it survives scene loads.
/// </summary>
public partial class AdmobMediationManager : Behaviour
{
    static ref AdmobMediationManager? _instance => ref instanceSlot.Ref;
    static readonly HostLocal<AdmobMediationManager?> instanceSlot = new();

    public bool IsTestAds;
    public string AppID = "";
    public List<string> BannerID = [];
    public List<string> BigBannerID = [];
    public List<string> InterestitialID = [];
    public List<string> RewardedID = [];
    public List<string> RewardedInterstatialID = [];
    public List<string> AppOpenID = [];
    public List<string> AdaptiveBannerIds = [];
    public SceneObject? LoadingScreen;
    public SceneObject? NoRewardedCanves;
    public SceneObject? TestAdsWarrning;
    bool m_consent = true;
    bool is_initialized;
    InterstitialAd? interstitial;
    RewardedAd? rewardBasedVideo;
    RewardedInterstitialAd? rewardedInterstitialAd;
    RewardedVideoListenrer? RewardedcallbackObj;
    AppOpenAd? appOpen;
    BannerAd? bannerView;
    BannerAd? bigBannerView;
    BannerAd? adaptiveBannerView;
    bool isAppOpenShowingAd;
    int lastInterstatialIndex;
    int lastBannerIndex;
    int lastAdaptiveBannerIndex;
    int lastAppOpenIndex;
    int lastBigBannerIndex;
    int lastRewardedIndex;
    int lastRewardedInterstatialIndex;
    /// <summary>A big banner is wanted on screen (the facade sets it before asking for one).</summary>
    public bool isBigBannerShow;
    /// <summary>The game itself has just opened a full-screen ad: the next return to the foreground shows no app-open ad.</summary>
    public static bool isAD_Call { get => isAD_CallSlot.Value; set => isAD_CallSlot.Value = value; }
    static readonly HostLocal<bool> isAD_CallSlot = new();
#pragma warning disable CS0169, CS0414 // kept with the manager's settings; nothing reads them
    BannerAnchor? c_pos;
    bool isFirstTime = true;
#pragma warning restore CS0169, CS0414
    Vector2 dimension;
    Vector2 position;
    BigBannerPosition lastpos = BigBannerPosition.Left;
    bool isfirsttime;

    MobileAdsSdk? sdk;

    /// <summary>The manager of this run, looked up in the loaded scenes when none is recorded yet.</summary>
    public static AdmobMediationManager? Instance => AdSingleton.Lookup(ref _instance);

    /// <summary>The SDK reported a ready adapter while the device was online.</summary>
    public bool IsInitialized => is_initialized;

    MobileAdsSdk Sdk => sdk ??= MobileAdsSdk.Of(Host);

    protected override void OnCreate()
    {
        AdSingleton.Claim(ref _instance, this);
    }

    /// <summary>Starts the SDK with the player's consent to personalised ads; the full-screen formats load once it is up.</summary>
    public void InitilaizeAds(bool consent)
    {
        if (is_initialized) return;
        m_consent = consent;
        if (IsTestAds)
        {
            BannerID = [TestAdsIds.testBannerID];
            AdaptiveBannerIds = [TestAdsIds.testAdaptveBannerID];
            BigBannerID = [TestAdsIds.testBigBannerID];
            InterestitialID = [TestAdsIds.testInterestitialID];
            RewardedID = [TestAdsIds.testRewardedID];
            RewardedInterstatialID = [TestAdsIds.testRewardedInterstatialID];
            AppOpenID = [TestAdsIds.testAppOpenID];
            TestAdsWarrning?.SetActive(true);
        }
        Sdk.Initialize(OnSdkInitialized);
    }

    void OnSdkInitialized(IReadOnlyList<AdapterState> adapters)
    {
        if (!this.Exists()) return;
        Sdk.PauseAppInBackground = true;
        foreach (var adapter in adapters)
        {
            if (!adapter.Ready)
            {
                Tigerlands.Engine.Core.Log.Info("Adapter: " + adapter.Name + " not ready.");
            }
            else if (NetworkReachability.Of(Host).IsReachable)
            {
                is_initialized = true;
                LoadInterestitialRequest(0);
                LoadInterstatialRewardedRequest(0);
                LoadAppOpenAd(0);
                LoadRewardedRequest(0);
                Tigerlands.Engine.Core.Log.Info("Adapter: " + adapter.Name + " is initialized.");
            }
        }
    }

    /// <summary>A new request; without consent it asks for non-personalised ads.</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        if (!m_consent) request.AddExtra("npa", "1");
        return request;
    }

    /// <summary>
    /// The unit to request from a list: in single-id mode always the last (the last resort), else <paramref name="id"/>.
    /// -1 when the list has no unit at that place.
    /// </summary>
    static int ChooseUnit(List<string> units, int id)
    {
        if (RemoteSwitch(RemortConfigConstants.isAdmobSingleIdAdsUse)) id = units.Count - 1;
        return id >= 0 && id < units.Count ? id : -1;
    }

    /// <summary>A remote switch; true when the remote configuration is missing or not initialised.</summary>
    static bool RemoteSwitch(string key) => RemoteValues.Instance?.GetRemoteValueAsBool(key) ?? true;

    /// <summary>The next unit of a chain after a failed load, or -1 at its end.</summary>
    static int Next(List<string> units, int last) => last < units.Count - 1 ? last + 1 : -1;

    static void Revenue(string prefix, AdRevenue value) =>
        CustomAnalytics.logDesignEvent(prefix + value.Value.ToString(CultureInfo.InvariantCulture) + "_Curruncycode_" + value.CurrencyCode);

    protected override void OnDestroy()
    {
        is_initialized = false;
        if (interstitial != null) DetachInterstitial(interstitial);
        if (rewardBasedVideo != null) DetachRewarded(rewardBasedVideo);
        if (rewardedInterstitialAd != null) DetachRewardedInterstitial(rewardedInterstitialAd);
        if (appOpen != null) DetachAppOpen(appOpen);
    }

    public static void Log(string msg) => Tigerlands.Engine.Core.Log.Info("AdmobMediationManager::" + msg);
}
