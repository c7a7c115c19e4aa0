/*
 * Simulates an ad network whose loads, failures and delays are decided by AdSimulator and whose
 * ads are drawn by AdStage. Initialize must finish before a create or load call does anything, and
 * callers then follow progress through the event object of each kind of ad. A banner or medium
 * rectangle goes from CreateView to LoadView and, after the simulated delay, to ViewLoadDue, which
 * puts it on the stage or schedules a retry. A full-screen ad goes through LoadFullScreen and
 * FullScreenLoadDue, then waits in its slot until ShowFullScreen uses it up. Slots hold the state
 * shared between these steps, and scheduled callbacks check their slot before acting because it
 * may have changed meanwhile.
 */
using System.Numerics;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Device;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>The second network's nine places for its views.</summary>
public enum ViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>The events of one kind of ad of the second network; each names the ad unit it is about.</summary>
public sealed class MediationAdEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdFailure>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, AdFailure>? DisplayFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string, AdRevenue>? RevenuePaid;
    public event Action<string, AdReward>? RewardReceived;
    public event Action<string>? Expanded;
    public event Action<string>? Collapsed;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so the SDK raises them through these
    /// methods; with no subscriber a raise does nothing.
    /// </summary>
    internal void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    internal void RaiseLoadFailed(string unit, AdFailure f) => LoadFailed?.Invoke(unit, f);
    internal void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    internal void RaiseDisplayFailed(string unit, AdFailure f) => DisplayFailed?.Invoke(unit, f);
    internal void RaiseClicked(string unit) => Clicked?.Invoke(unit);
    internal void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    internal void RaiseRevenuePaid(string unit, AdRevenue r) => RevenuePaid?.Invoke(unit, r);
    internal void RaiseRewardReceived(string unit, AdReward r) => RewardReceived?.Invoke(unit, r);
    internal void RaiseExpanded(string unit) => Expanded?.Invoke(unit);
    internal void RaiseCollapsed(string unit) => Collapsed?.Invoke(unit);
}

/// <summary>
/// The second ad network: an ads mediation SDK, simulated. Everything is addressed by ad-unit id: views
/// (banner, medium rectangle) are made at a position and load by themselves, retrying after a failure;
/// full-screen ads are loaded, checked for readiness and shown. Events come on the main thread.
/// </summary>
public sealed class MediationSdk
{
    public const string NetworkName = "second";

    /// <summary>Seconds before a view that failed to load tries again.</summary>
    public const float ViewRetrySeconds = 10f;

    /// <summary>
    /// State of one created view, from CreateView to DestroyView. It is also the state object
    /// handed to the static load and retry handlers, which capture nothing and so reach the SDK
    /// through Sdk.
    /// </summary>
    sealed class ViewSlot
    {
        public required MediationSdk Sdk;
        public required string Unit;
        public required AdFormat Format;
        public ViewPosition Position;
        public BannerAdView? View;
        // Made ahead for the slot's first fill, which then only fills it in.
        public BannerAdView? Ahead;
        /// <summary>
        /// Wanted remembers a show or hide request made before there is a view to apply it to.
        /// Destroyed outlives the slot's removal from the dictionary, since a scheduled load or
        /// retry can still hold the slot.
        /// </summary>
        public bool Wanted, Loading, Destroyed;
        // The load under way (one at a time: a retry waits for the slot to be idle).
        public AdLoadOutcome Outcome;
        public AdCreative? Creative;
        public Action? Clicked;
    }

    /// <summary>
    /// State of one full-screen ad unit, reused by each later load of the same format and unit.
    /// Creative is the ad ready to show, while the Pending fields belong to a load that is not yet
    /// due.
    /// </summary>
    sealed class FullScreenSlot
    {
        public AdCreative? Creative;
        public long Revenue;
        public int LoadNumber;
        // The latest load's outcome, kept until it is due; an older load sees its number is not the latest.
        public required string Unit;
        public AdLoadOutcome Pending;
        public AdCreative? PendingCreative;
        public MediationAdEvents? Events;
    }

    /// <summary>
    /// Keyed by unit alone, so a banner and a medium rectangle cannot share an id: creating one
    /// destroys the other.
    /// </summary>
    readonly Dictionary<string, ViewSlot> views = new(StringComparer.Ordinal);
    // A view of each kind made while the SDK starts, for the first slot of that kind to fill.
    readonly Dictionary<AdFormat, BannerAdView> ahead = [];
    /// <summary>
    /// Keyed by format and unit together, so the same id can hold, say, an interstitial and a
    /// rewarded ad independently.
    /// </summary>
    readonly Dictionary<(AdFormat, string), FullScreenSlot> fullScreen = [];
    string sdkKey = "";

    MediationSdk(GameHost host)
    {
        Simulator = AdSimulator.Of(host);
        Stage = AdStage.Of(host);
    }

    /// <summary>
    /// Returns the host's registered instance, or registers a new one on the first call.
    /// </summary>
    public static MediationSdk Of(GameHost host) => host.TryGet<MediationSdk>() ?? host.AddService(new MediationSdk(host));

    internal AdSimulator Simulator { get; }
    internal AdStage Stage { get; }

    public MediationAdEvents Banner { get; } = new();
    public MediationAdEvents MediumRectangle { get; } = new();
    public MediationAdEvents Interstitial { get; } = new();
    public MediationAdEvents Rewarded { get; } = new();
    public MediationAdEvents AppOpen { get; } = new();

    /// <summary>Raised once the SDK is up.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }
    public string UserId { get; private set; } = "";
    /// <summary>
    /// Null until SetHasUserConsent is called, which keeps "not answered" apart from a refusal.
    /// </summary>
    public bool? HasUserConsent { get; private set; }
    public bool HasSdkKey => sdkKey.Length > 0;

    /// <summary>
    /// Null is stored as an empty string, so HasSdkKey and Initialize can read the length without a
    /// null check.
    /// </summary>
    public void SetSdkKey(string key) => sdkKey = key ?? "";
    public void SetUserId(string id) => UserId = id ?? "";
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    /// <summary>Starts the SDK; without a key (or with another than the account's) it never comes up.</summary>
    public void Initialize()
    {
        var expected = Simulator.Settings.SecondSdkKey;
        // A key must be set, and it must match exactly when the settings name one; when they name
        // none, any non-empty key passes.
        if (sdkKey.Length == 0 || (expected.Length > 0 && sdkKey != expected))
        {
            Log.Warning("Second ad network: the SDK key is missing or not this account's; the SDK does not start");
            return;
        }
        // Built before the start-up delay, so that the first banner and the first medium rectangle
        // have a view waiting. Calling Initialize again builds no second one while the first is
        // still waiting.
        PrepareView(AdFormat.Banner);
        PrepareView(AdFormat.MediumRectangle);
        Simulator.After(Simulator.Settings.Second.InitSeconds, () =>
        {
            // Calling Initialize twice schedules this twice; the check lets Initialized be raised
            // only once.
            if (IsInitialized) return;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    // ---- views ----

    public void CreateBanner(string unit, ViewPosition position) => CreateView(unit, AdFormat.Banner, position);
    public void ShowBanner(string unit) => ShowView(unit, true);
    public void HideBanner(string unit) => ShowView(unit, false);
    public void DestroyBanner(string unit) => DestroyView(unit);

    public void CreateMediumRectangle(string unit, ViewPosition position) => CreateView(unit, AdFormat.MediumRectangle, position);
    public void ShowMediumRectangle(string unit) => ShowView(unit, true);
    public void HideMediumRectangle(string unit) => ShowView(unit, false);
    public void DestroyMediumRectangle(string unit) => DestroyView(unit);

    /// <summary>Moves a medium rectangle to another of the nine positions.</summary>
    public void MoveMediumRectangle(string unit, ViewPosition position)
    {
        if (!views.TryGetValue(unit, out var slot)) return;
        slot.Position = position;
        // Before the first fill there is nothing to move; ViewLoadDue reads the stored position
        // when the load comes due.
        slot.View?.MoveTo(TopLeft(slot));
    }

    /// <summary>The view of a unit once loaded (for inspection).</summary>
    public BannerAdView? ViewOf(string unit) => views.TryGetValue(unit, out var s) ? s.View : null;

    /// <summary>Where a view of a unit is placed now.</summary>
    public ViewPosition? PositionOf(string unit) => views.TryGetValue(unit, out var s) ? s.Position : null;

    void CreateView(string unit, AdFormat format, ViewPosition position)
    {
        if (!IsInitialized || string.IsNullOrEmpty(unit)) return;
        // Runs before the prepared view is looked up, because destroying a slot that was never
        // filled returns its prepared view, which the new slot can then take.
        DestroyView(unit);
        var slot = new ViewSlot { Sdk = this, Unit = unit, Format = format, Position = position };
        // Removing the view from the dictionary gives this slot sole ownership, so two slots can
        // never fill the same view.
        if (ahead.Remove(format, out var made)) slot.Ahead = made;
        views[unit] = slot;
        LoadView(slot);
    }

    static string ViewName(AdFormat format) => format == AdFormat.Banner ? "Second Network Banner" : "Second Network Medium Rectangle";

    void PrepareView(AdFormat format)
    {
        if (ahead.ContainsKey(format)) return;
        // The size is final at the current density, but the origin is only a placeholder: the fill
        // supplies the real rectangle.
        var size = SizeDp(format) * Stage.Density;
        ahead[format] = Stage.PrepareBanner(ViewName(format), new UiRect(0, 0, size.X, size.Y), test: false, NetworkName, format);
    }

    /// <summary>
    /// Decides the outcome at once but reveals it only after the latency. Call it only when the
    /// slot has no load under way, because Outcome and Creative are overwritten.
    /// </summary>
    void LoadView(ViewSlot slot)
    {
        slot.Loading = true;
        Simulator.RecordLoad(NetworkName, slot.Format, slot.Unit, null);
        var o = Simulator.DecideLoad(NetworkName, slot.Format, slot.Unit);
        slot.Outcome = o;
        slot.Creative = o.Failure == null ? Stage.Creatives.Pick(slot.Format, Simulator.Random) : null;
        Simulator.After(o.Latency, ViewLoaded, slot);
    }

    // Handlers made once, with the slot as their state: a view that keeps failing schedules without allocating.
    static readonly Action<object, int> ViewLoaded = static (state, _) =>
    {
        var s = (ViewSlot)state;
        s.Sdk.ViewLoadDue(s);
    };

    static readonly Action<object, int> ViewRetry = static (state, _) =>
    {
        var s = (ViewSlot)state;
        // The slot may have been destroyed during the wait, for example by creating the same unit
        // again, and then the retry is dropped.
        if (!s.Destroyed && s.View == null && !s.Loading) s.Sdk.LoadView(s);
    };

    void ViewLoadDue(ViewSlot slot)
    {
        // A load that comes due after its view was destroyed raises no event and schedules no
        // retry.
        if (slot.Destroyed) return;
        slot.Loading = false;
        var o = slot.Outcome;
        var events = slot.Format == AdFormat.Banner ? Banner : MediumRectangle;
        if (o.Failure != null)
        {
            events.RaiseLoadFailed(slot.Unit, o.Failure);
            // A LoadFailed handler may already have destroyed the slot; the retry is scheduled all
            // the same and ViewRetry discards it.
            Simulator.After(ViewRetrySeconds, ViewRetry, slot);
            return;
        }
        // Computed when the load is due rather than when it starts, so a move or screen change
        // during the wait is taken into account.
        var size = SizeDp(slot.Format) * Stage.Density;
        var at = TopLeft(slot, size);
        var pixels = new UiRect(at.X, at.Y, size.X, size.Y);
        // The prepared view is used only if its scene object still exists; otherwise a new view is
        // built.
        if (slot.Ahead is { IsDestroyed: false } made)
        {
            Stage.FillBanner(made, slot.Creative!, pixels);
            slot.View = made;
        }
        else slot.View = Stage.CreateBanner(ViewName(slot.Format), slot.Creative!, pixels, test: false, NetworkName, slot.Format);
        slot.Ahead = null;
        slot.Clicked ??= () => events.RaiseClicked(slot.Unit);
        slot.View.Clicked += slot.Clicked;
        // Applies a show request that arrived before the view existed.
        if (slot.Wanted) slot.View.Show();
        // Raised after the view is stored and shown, so a handler can already find it through
        // ViewOf.
        events.RaiseLoaded(slot.Unit);
        events.RaiseRevenuePaid(slot.Unit, new AdRevenue(o.Revenue, Simulator.Settings.Currency));
    }

    /// <summary>
    /// Sizes in density-independent units; callers multiply by the stage's density to get pixels.
    /// </summary>
    static Vector2 SizeDp(AdFormat format) => format == AdFormat.Banner ? new Vector2(320, 50) : new Vector2(300, 250);

    Vector2 TopLeft(ViewSlot slot) => TopLeft(slot, SizeDp(slot.Format) * Stage.Density);

    /// <summary>
    /// Turns the position into a column and row from 0 to 2 and shares out the free space in
    /// halves. For a 960 by 150 view at BottomCenter on a 1080 by 1920 screen, column 1 gives x = 1
    /// * (1080 - 960) / 2 = 60 and row 2 gives y = 2 * (1920 - 150) / 2 = 1770, measured from the
    /// top.
    /// </summary>
    Vector2 TopLeft(ViewSlot slot, Vector2 size)
    {
        var screen = ScreenInfo.Of(Simulator.Host);
        float w = screen.Width, h = screen.Height;
        int col = slot.Position switch
        {
            ViewPosition.TopLeft or ViewPosition.CenterLeft or ViewPosition.BottomLeft => 0,
            ViewPosition.TopRight or ViewPosition.CenterRight or ViewPosition.BottomRight => 2,
            _ => 1,
        };
        int row = slot.Position switch
        {
            ViewPosition.TopLeft or ViewPosition.TopCenter or ViewPosition.TopRight => 0,
            ViewPosition.BottomLeft or ViewPosition.BottomCenter or ViewPosition.BottomRight => 2,
            _ => 1,
        };
        return new Vector2(col * (w - size.X) / 2, row * (h - size.Y) / 2);
    }

    /// <summary>
    /// Records the wish even when no view is loaded yet; an unknown unit is ignored.
    /// </summary>
    void ShowView(string unit, bool shown)
    {
        if (!views.TryGetValue(unit, out var slot)) return;
        slot.Wanted = shown;
        if (shown) slot.View?.Show();
        else slot.View?.Hide();
    }

    void DestroyView(string unit)
    {
        if (!views.Remove(unit, out var slot)) return;
        slot.Destroyed = true;
        slot.View?.Destroy();
        // A view made ahead and never filled waits for the next slot of its kind.
        if (slot.Ahead is { IsDestroyed: false } made) ahead.TryAdd(slot.Format, made);
        // Cleared because the view may now belong to the shared dictionary and must not be
        // reachable from a dead slot.
        slot.Ahead = null;
    }

    // ---- full-screen ads ----

    public void LoadInterstitial(string unit) => LoadFullScreen(AdFormat.Interstitial, unit, Interstitial);
    public bool IsInterstitialReady(string unit) => Ready(AdFormat.Interstitial, unit);
    public void ShowInterstitial(string unit) => ShowFullScreen(AdFormat.Interstitial, unit, Interstitial);

    public void LoadRewardedAd(string unit) => LoadFullScreen(AdFormat.Rewarded, unit, Rewarded);
    public bool IsRewardedAdReady(string unit) => Ready(AdFormat.Rewarded, unit);
    public void ShowRewardedAd(string unit) => ShowFullScreen(AdFormat.Rewarded, unit, Rewarded);

    public void LoadAppOpenAd(string unit) => LoadFullScreen(AdFormat.AppOpen, unit, AppOpen);
    public bool IsAppOpenAdReady(string unit) => Ready(AdFormat.AppOpen, unit);
    public void ShowAppOpenAd(string unit) => ShowFullScreen(AdFormat.AppOpen, unit, AppOpen);

    FullScreenSlot Slot(AdFormat format, string unit)
    {
        if (!fullScreen.TryGetValue((format, unit), out var s)) fullScreen[(format, unit)] = s = new FullScreenSlot { Unit = unit };
        return s;
    }

    /// <summary>
    /// Looks the slot up without creating one. An ad already loaded stays ready while a newer load
    /// is under way, and also if that load fails.
    /// </summary>
    bool Ready(AdFormat format, string unit) => IsInitialized && fullScreen.TryGetValue((format, unit), out var s) && s.Creative != null;

    void LoadFullScreen(AdFormat format, string unit, MediationAdEvents events)
    {
        if (!IsInitialized || string.IsNullOrEmpty(unit)) return;
        var slot = Slot(format, unit);
        // Marks older loads as stale. If load 1 is still waiting when load 2 starts, the slot's
        // number becomes 2, so load 1 finds 1 != 2 when due and ends without an event.
        int number = ++slot.LoadNumber;
        Simulator.RecordLoad(NetworkName, format, unit, null);
        var o = Simulator.DecideLoad(NetworkName, format, unit);
        slot.Pending = o;
        slot.PendingCreative = o.Failure == null ? Stage.Creatives.Pick(format, Simulator.Random) : null;
        slot.Events = events;
        Simulator.After(o.Latency, FullScreenLoadDue, slot, number);
    }

    // One handler for every full-screen load: the slot holds the latest load's outcome, the number says which load is due.
    static readonly Action<object, int> FullScreenLoadDue = static (state, number) =>
    {
        var slot = (FullScreenSlot)state;
        if (number != slot.LoadNumber) return;
        var o = slot.Pending;
        if (o.Failure != null)
        {
            slot.Events!.RaiseLoadFailed(slot.Unit, o.Failure);
            return;
        }
        // Only now does the ad become ready, replacing one that was loaded earlier and not shown.
        slot.Creative = slot.PendingCreative;
        slot.Revenue = o.Revenue;
        slot.Events!.RaiseLoaded(slot.Unit);
    };

    void ShowFullScreen(AdFormat format, string unit, MediationAdEvents events)
    {
        // Without a ready ad the call does nothing and raises no event, not even DisplayFailed.
        if (!Ready(format, unit)) return;
        var slot = Slot(format, unit);
        var creative = slot.Creative!;
        // Taken before the checks below, so a failed display uses the ad up as well and the unit
        // must be loaded again.
        slot.Creative = null;
        if (Stage.FullScreenShowing || Simulator.DecideShowFails(NetworkName, format, unit))
        {
            Simulator.Post(() => events.RaiseDisplayFailed(unit, new AdFailure(AdFailure.ShowFailed, "The ad could not be shown")));
            return;
        }
        var s = Simulator.Settings;
        var kind = format switch
        {
            AdFormat.Rewarded => FullScreenAdKind.Rewarded,
            AdFormat.AppOpen => FullScreenAdKind.AppOpen,
            _ => FullScreenAdKind.Interstitial,
        };
        // Both times are filled in for every kind; the view reads RewardAfter for rewarded kinds
        // and CloseAfter for the others.
        var spec = new FullScreenAdSpec(kind, creative, Test: false)
        {
            Network = NetworkName,
            CloseAfter = kind == FullScreenAdKind.AppOpen ? s.AppOpenCloseAfter : s.InterstitialCloseAfter,
            RewardAfter = s.RewardedSeconds,
        };
        // Copied now because the posted callback reads it later, when a new load may already have
        // replaced the slot's value.
        long revenue = slot.Revenue;
        // The callbacks are, in order, for the reward, closing and a click. The view raises the
        // reward only for rewarded kinds, so the other kinds need no separate case here.
        Stage.ShowFullScreen(spec,
            _ => Simulator.Post(() => events.RaiseRewardReceived(unit, new AdReward("coins", 1))),
            _ => Simulator.Post(() => events.RaiseHidden(unit)),
            _ => Simulator.Post(() => events.RaiseClicked(unit)));
        // Posted only after the stage has been given the ad, with Displayed ahead of the revenue.
        Simulator.Post(() => events.RaiseDisplayed(unit));
        Simulator.Post(() => events.RaiseRevenuePaid(unit, new AdRevenue(revenue, s.Currency)));
    }
}
