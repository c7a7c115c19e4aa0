namespace Tigerlands.Engine.Services.Ads;

/// <summary>What the first network's full-screen ads share: a creative held once loaded, and showing it on the stage.</summary>
public abstract class FirstNetworkFullScreenAd
{
    private protected readonly MobileAdsSdk sdk;
    private protected AdCreative? creative;
    private protected long revenue;
    private protected bool destroyed;

    private protected FirstNetworkFullScreenAd(MobileAdsSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
        mailbox = new FirstNetworkLoad(LoadDue);
    }

    readonly FirstNetworkLoad mailbox;

    public string UnitId { get; }

    /// <summary>The view while it is on screen.</summary>
    public FullScreenAdView? View { get; private protected set; }

    private protected abstract FullScreenAdKind Kind { get; }

    private protected AdFormat Format => Kind switch
    {
        FullScreenAdKind.Rewarded => AdFormat.Rewarded,
        FullScreenAdKind.RewardedInterstitial => AdFormat.RewardedInterstitial,
        FullScreenAdKind.AppOpen => AdFormat.AppOpen,
        _ => AdFormat.Interstitial,
    };

    private protected FullScreenAdSpec Spec(AdCreative c)
    {
        var s = sdk.Simulator.Settings;
        return new FullScreenAdSpec(Kind, c, MobileAdsSdk.IsTestUnit(UnitId))
        {
            Network = MobileAdsSdk.NetworkName,
            CloseAfter = Kind == FullScreenAdKind.AppOpen ? s.AppOpenCloseAfter : s.InterstitialCloseAfter,
            RewardAfter = Kind == FullScreenAdKind.RewardedInterstitial ? s.RewardedInterstitialSeconds : s.RewardedSeconds,
        };
    }

    /// <summary>Why a show cannot happen now, or null.</summary>
    private protected AdFailure? ShowProblem()
    {
        if (destroyed) return new AdFailure(AdFailure.InternalError, "The ad was destroyed");
        if (creative == null) return new AdFailure(AdFailure.NotReady, "The ad is not ready to be shown");
        if (sdk.Stage.FullScreenShowing) return new AdFailure(AdFailure.ShowFailed, "Another full-screen ad is on screen");
        if (sdk.Simulator.DecideShowFails(MobileAdsSdk.NetworkName, Format, UnitId)) return new AdFailure(AdFailure.ShowFailed, "The ad could not be shown");
        return null;
    }

    int loadNumber;

    /// <summary>Loads a creative of this ad's format; only the latest load counts, and none after a destroy.</summary>
    private protected void LoadCreative(AdRequest request)
    {
        if (destroyed) return;
        sdk.Load(Format, UnitId, request, mailbox, ++loadNumber);
    }

    void LoadDue(int number, AdCreative? c, AdFailure? failure, long value)
    {
        if (destroyed || number != loadNumber) return;
        if (failure != null)
        {
            OnLoadFailed(failure);
            return;
        }
        creative = c;
        revenue = value;
        OnLoaded();
    }

    /// <summary>A load of <see cref="LoadCreative"/> filled (the creative is held).</summary>
    private protected virtual void OnLoaded() { }

    private protected virtual void OnLoadFailed(AdFailure failure) { }

    public bool IsLoaded() => creative != null && !destroyed;

    public void Destroy()
    {
        destroyed = true;
        creative = null;
    }

    /// <summary>
    /// Puts <paramref name="c"/> on the stage. <paramref name="earned"/> (rewarded kinds) and <paramref name="closed"/>
    /// are posted to the main thread when they happen; <paramref name="afterShow"/> are posted now, in order.
    /// </summary>
    private protected void Present(AdCreative c, Action? earned, Action closed, params Action[] afterShow)
    {
        View = sdk.Stage.ShowFullScreen(Spec(c),
            earned == null ? null : _ => sdk.Simulator.Post(earned),
            _ =>
            {
                View = null;
                sdk.Simulator.Post(closed);
            });
        foreach (var a in afterShow) sdk.Simulator.Post(a);
    }

    private protected AdReward Reward => new("coins", 1);

    private protected AdRevenue Revenue => new(revenue, sdk.Currency);
}

/// <summary>An interstitial of the first network: load it, then show it once; its close button appears after a countdown.</summary>
public sealed class InterstitialAd(MobileAdsSdk sdk, string unitId) : FirstNetworkFullScreenAd(sdk, unitId)
{
    public event Action? Loaded;
    public event Action<AdFailure>? LoadFailed;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdRevenue>? Paid;

    private protected override FullScreenAdKind Kind => FullScreenAdKind.Interstitial;

    public void Load(AdRequest request) => LoadCreative(request);

    private protected override void OnLoaded() => Loaded?.Invoke();

    private protected override void OnLoadFailed(AdFailure failure) => LoadFailed?.Invoke(failure);

    /// <summary>Shows the loaded ad; without one, nothing happens.</summary>
    public void Show()
    {
        if (ShowProblem() != null) return;
        var c = creative!;
        creative = null;
        Present(c, null, () => Closed?.Invoke(), () => Opening?.Invoke(), () => Paid?.Invoke(Revenue));
    }
}

/// <summary>A rewarded ad of the first network: the reward is earned only when it is watched to its end.</summary>
public sealed class RewardedAd(MobileAdsSdk sdk, string unitId) : FirstNetworkFullScreenAd(sdk, unitId)
{
    public event Action? Loaded;
    public event Action<AdFailure>? LoadFailed;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;
    public event Action? Opening;
    public event Action<AdRevenue>? Paid;
    public event Action<AdFailure>? FailedToShow;

    private protected override FullScreenAdKind Kind => FullScreenAdKind.Rewarded;

    public void Load(AdRequest request) => LoadCreative(request);

    private protected override void OnLoaded() => Loaded?.Invoke();

    private protected override void OnLoadFailed(AdFailure failure) => LoadFailed?.Invoke(failure);

    /// <summary>Shows the loaded ad; a show that cannot happen reports itself through <see cref="FailedToShow"/>.</summary>
    public void Show()
    {
        var problem = ShowProblem();
        if (problem != null)
        {
            if (problem.Code == AdFailure.ShowFailed) creative = null;
            sdk.Simulator.Post(() => FailedToShow?.Invoke(problem));
            return;
        }
        var c = creative!;
        creative = null;
        Present(c, () => EarnedReward?.Invoke(Reward), () => Closed?.Invoke(), () => Opening?.Invoke(), () => Paid?.Invoke(Revenue));
    }
}

/// <summary>
/// A rewarded interstitial of the first network, delivered by <see cref="Load"/>'s callback. It can be shown
/// once; a second show fails to present.
/// </summary>
public sealed class RewardedInterstitialAd : FirstNetworkFullScreenAd
{
    RewardedInterstitialAd(MobileAdsSdk sdk, string unitId, AdCreative c, long value) : base(sdk, unitId)
    {
        creative = c;
        revenue = value;
    }

    public event Action<AdFailure>? FailedToPresent;
    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<AdRevenue>? Paid;

    private protected override FullScreenAdKind Kind => FullScreenAdKind.RewardedInterstitial;

    /// <summary>Has been shown (it cannot be shown again).</summary>
    public bool WasShown { get; private set; }

    /// <summary>Loads one; <paramref name="done"/> gets the ad or the failure on the main thread.</summary>
    public static void Load(MobileAdsSdk sdk, string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdFailure?> done) =>
        sdk.Load(AdFormat.RewardedInterstitial, unitId, request, (c, failure, value) =>
        {
            if (failure != null) done(null, failure);
            else done(new RewardedInterstitialAd(sdk, unitId, c!, value), null);
        });

    /// <summary>Shows the ad; <paramref name="earned"/> runs when it was watched to its end.</summary>
    public void Show(Action<AdReward> earned)
    {
        var problem = WasShown ? new AdFailure(AdFailure.ShowFailed, "This ad has already been shown") : ShowProblem();
        if (problem != null)
        {
            sdk.Simulator.Post(() => FailedToPresent?.Invoke(problem));
            return;
        }
        WasShown = true;
        Present(creative!, () => earned(Reward), () => Dismissed?.Invoke(), () => Presented?.Invoke(), () => Paid?.Invoke(Revenue));
    }
}

/// <summary>An app-open ad of the first network, delivered by <see cref="Load"/>'s callback and shown once.</summary>
public sealed class AppOpenAd : FirstNetworkFullScreenAd
{
    AppOpenAd(MobileAdsSdk sdk, string unitId, ScreenOrientation orientation, AdCreative c, long value) : base(sdk, unitId)
    {
        Orientation = orientation;
        creative = c;
        revenue = value;
    }

    public ScreenOrientation Orientation { get; }

    public event Action? Dismissed;
    public event Action<AdFailure>? FailedToPresent;
    public event Action? Presented;
    public event Action? Impression;
    public event Action<AdRevenue>? Paid;

    private protected override FullScreenAdKind Kind => FullScreenAdKind.AppOpen;

    public static void Load(MobileAdsSdk sdk, string unitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdFailure?> done) =>
        sdk.Load(AdFormat.AppOpen, unitId, request, (c, failure, value) =>
        {
            if (failure != null) done(null, failure);
            else done(new AppOpenAd(sdk, unitId, orientation, c!, value), null);
        });

    public void Show()
    {
        var problem = ShowProblem();
        if (problem != null)
        {
            creative = null;
            sdk.Simulator.Post(() => FailedToPresent?.Invoke(problem));
            return;
        }
        var c = creative!;
        creative = null;
        Present(c, null, () => Dismissed?.Invoke(), () => Presented?.Invoke(), () => Impression?.Invoke(), () => Paid?.Invoke(Revenue));
    }
}
