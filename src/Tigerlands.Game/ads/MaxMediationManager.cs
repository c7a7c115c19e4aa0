/*
 * Starts the ad SDK with the player's consent and, once it reports ready, sets up an ad unit for
 * each format. OutsideServices.StartAll reaches the component through Instance and calls
 * InitilaizeAds, which only configures the SDK and asks it to start. The remaining setup waits for
 * the SDK's Initialized event, whose handler creates the views, attaches the ad events and
 * requests the first app-open ad. After that the show and hide methods pass the configured ids on
 * to the SDK. OnDestroy detaches handlers from the SDK object, which the methods share.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Drives the second ad network: one ad unit per format, no fallback chain, and failed loads of
/// interstitials and rewarded ads retried after 2, 4, 8 ... up to 64 seconds. One per run; it survives scene loads.
/// </summary>
public partial class MaxMediationManager : Behaviour
{
    /// <summary>
    /// Returned by ref so that Claim and Lookup can write the slot as well as read it.
    /// </summary>
    static ref MaxMediationManager? _instance => ref instanceSlot.Ref;
    static readonly HostLocal<MaxMediationManager?> instanceSlot = new();

    /// <summary>The SDK key handed to the SDK.</summary>
    public string AppID = "";
    public string BannerID = "";
    public string MRECBannerId = "";
    public string InterestitialID = "";
    public string RewardedID = "";
    public string AppOpenID = "";
    /// <summary>
    /// Turns true in OnSdkInitialized, not in InitilaizeAds, so it still reads false while the SDK
    /// is starting.
    /// </summary>
    bool is_initialized;
    RewardedVideoListenrer? RewardedcallbackObj;
    public SceneObject? NoAdAvalable;
    int retryAttempt;
    int retryAttemptRewaded;

    MediationSdk? sdk;
    /// <summary>
    /// True from the first InitilaizeAds until the SDK answers; it keeps a repeated call from
    /// subscribing OnSdkInitialized twice.
    /// </summary>
    bool waitingForSdk;

    /// <summary>The manager of this run, looked up in the loaded scenes when none is recorded yet.</summary>
    public static MaxMediationManager? Instance => AdSingleton.Lookup(ref _instance);

    public bool IsInitialized => is_initialized;

    /// <summary>
    /// Resolved on first use and then kept. OnDestroy reads the field instead, so that teardown
    /// does not look up an SDK nobody used.
    /// </summary>
    MediationSdk Sdk => sdk ??= MediationSdk.Of(Host);

    protected override void OnCreate()
    {
        AdSingleton.Claim(ref _instance, this);
    }

    public void InitilaizeAds(bool consent)
    {
        if (is_initialized) return;
        // Subscribed before Initialize, so that a completion raised during that call is not
        // missed.
        if (!waitingForSdk) Sdk.Initialized += OnSdkInitialized;
        waitingForSdk = true;
        Sdk.SetSdkKey(AppID);
        Sdk.SetUserId("USER_ID");
        Sdk.SetHasUserConsent(consent);
        Sdk.Initialize();
    }

    void OnSdkInitialized()
    {
        // The SDK's event can outlive this component; a destroyed one must not create ads.
        if (!this.Exists()) return;
        // Unsubscribing makes this a one-time step: a second Initialized event would otherwise
        // create the views and attach their handlers again.
        Sdk.Initialized -= OnSdkInitialized;
        waitingForSdk = false;
        is_initialized = true;
        Sdk.AppOpen.Hidden += OnAppOpenDismissedEvent;
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        Sdk.LoadAppOpenAd(AppOpenID);
    }

    // ---- banner ----

    public void InitializeBannerAds()
    {
        Sdk.CreateBanner(BannerID, ViewPosition.TopCenter);
        var e = Sdk.Banner;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        e.RevenuePaid += OnBannerAdRevenuePaidEvent;
        e.Expanded += OnBannerAdExpandedEvent;
        e.Collapsed += OnBannerAdCollapsedEvent;
    }

    public void ShowBanner() => Sdk.ShowBanner(BannerID);

    public void HideBanner() => Sdk.HideBanner(BannerID);

    void OnBannerAdLoadedEvent(string adUnitId) { }
    void OnBannerAdLoadFailedEvent(string adUnitId, AdFailure error) { }
    void OnBannerAdClickedEvent(string adUnitId) { }
    void OnBannerAdRevenuePaidEvent(string adUnitId, AdRevenue revenue) { }
    void OnBannerAdExpandedEvent(string adUnitId) { }
    void OnBannerAdCollapsedEvent(string adUnitId) { }

    // ---- medium rectangle ----

    public void InitializeMRecAds()
    {
        Sdk.DestroyMediumRectangle(MRECBannerId);
        // The corner is only a starting place, as ShowMRECBanner moves the view on every call.
        Sdk.CreateMediumRectangle(MRECBannerId, ViewPosition.BottomLeft);
        var e = Sdk.MediumRectangle;
        e.Loaded += OnMRecAdLoadedEvent;
        e.LoadFailed += OnMRecAdLoadFailedEvent;
        e.Clicked += OnMRecAdClickedEvent;
        e.RevenuePaid += OnMRecAdRevenuePaidEvent;
        e.Expanded += OnMRecAdExpandedEvent;
        e.Collapsed += OnMRecAdCollapsedEvent;
    }

    /// <summary>Shows the medium rectangle and moves it to <paramref name="pos"/>.</summary>
    public void ShowMRECBanner(ViewPosition pos)
    {
        Sdk.ShowMediumRectangle(MRECBannerId);
        Sdk.MoveMediumRectangle(MRECBannerId, pos);
    }

    public void HideMRECBanner() => Sdk.HideMediumRectangle(MRECBannerId);

    void OnMRecAdLoadedEvent(string adUnitId) { }
    void OnMRecAdLoadFailedEvent(string adUnitId, AdFailure error) { }
    void OnMRecAdClickedEvent(string adUnitId) { }
    void OnMRecAdRevenuePaidEvent(string adUnitId, AdRevenue revenue) { }
    void OnMRecAdExpandedEvent(string adUnitId) { }
    void OnMRecAdCollapsedEvent(string adUnitId) { }

    // ---- app-open ----

    /// <summary>Shows the app-open ad when it is ready, else loads one.</summary>
    public void ShowAdIfReady()
    {
        // One call never does both: if no ad is ready it only starts a load, and the caller has to
        // ask again later.
        if (Sdk.IsAppOpenAdReady(AppOpenID)) Sdk.ShowAppOpenAd(AppOpenID);
        else Sdk.LoadAppOpenAd(AppOpenID);
    }

    /// <summary>
    /// Fetches the next ad as soon as one closes, so that a later ShowAdIfReady can find it ready.
    /// </summary>
    void OnAppOpenDismissedEvent(string adUnitId) => Sdk.LoadAppOpenAd(AppOpenID);

    protected override void OnDestroy()
    {
        if (sdk == null) return;
        // Removing a handler that is not attached does nothing, so this works whether or not the
        // SDK ever finished starting.
        sdk.Initialized -= OnSdkInitialized;
        sdk.AppOpen.Hidden -= OnAppOpenDismissedEvent;
        DetachFullScreen();
    }

    const string LogPrefix = "MAX_Mediation ::";

    /// <summary>
    /// The logger's name is written in full because plain Log means this method here. Log("x")
    /// writes "MAX_Mediation ::x".
    /// </summary>
    public static void Log(string msg) => Tigerlands.Engine.Core.Log.Info(LogPrefix + msg);
}
