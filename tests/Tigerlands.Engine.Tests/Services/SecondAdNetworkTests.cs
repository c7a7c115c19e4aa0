/*
 * Exercises the second ad network's MediationSdk against a simulated ad backend, then checks how
 * the simulation's settings are read from JSON. The SDK tests follow one path: set the key,
 * initialize, run the fixture's clock past the start-up time, ask for an ad, run past the load
 * time, then compare events or readiness. The amounts given to Run therefore decide what has
 * happened by each assertion. Outcomes come either from the fixture's settings or from the
 * simulator's Outcome hook.
 */
using Tigerlands.Engine.Services;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Engine.Tests.Services;

public sealed class SecondAdNetworkTests : IDisposable
{
    readonly AdSimulationFixture ads = new();
    /// <summary>
    /// Started puts "initialized" here first, so a test that compares this list after calling it
    /// must expect that entry at the front.
    /// </summary>
    readonly List<string> events = [];

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Brings up the SDK of the shared fixture. The handler is attached before Initialize so the
    /// event cannot be missed, and the assertion stops a test here if 0.6 seconds were not enough,
    /// before later loads fail for a less clear reason.
    /// </summary>
    MediationSdk Started()
    {
        var sdk = ads.Second;
        sdk.Initialized += () => events.Add("initialized");
        sdk.SetSdkKey("key");
        sdk.Initialize();
        ads.Run(0.6f);
        Assert.True(sdk.IsInitialized);
        return sdk;
    }

    /// <summary>
    /// With no expected key a non-empty one is accepted, but a blank given key is refused even
    /// then; otherwise the two must match.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("key", "", true)]
    [InlineData("key", "key", true)]
    [InlineData("other", "key", false)]
    public void The_sdk_starts_only_with_the_accounts_key(string key, string expected, bool starts)
    {
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings() with { SecondSdkKey = expected });
        f.Second.SetSdkKey(key);
        f.Second.Initialize();
        f.Run(1);
        Assert.Equal(starts, f.Second.IsInitialized);
    }

    [Fact]
    public void A_medium_rectangle_loads_by_itself_shows_when_asked_and_moves()
    {
        var sdk = Started();
        sdk.CreateMediumRectangle("unit/mrec", ViewPosition.BottomLeft);
        // Asked before the load is done: the request to be visible is kept and holds once the view
        // is there.
        sdk.ShowMediumRectangle("unit/mrec");
        ads.Run(1.1f);
        var view = sdk.ViewOf("unit/mrec")!;
        Assert.True(view.Visible);
        // The numbers fit a 1280 by 720 screen with y growing downwards: at the bottom, y = 720 -
        // 500 = 220.
        Assert.Equal(new UiRect(0, 220, 600, 500), view.Pixels);
        sdk.MoveMediumRectangle("unit/mrec", ViewPosition.CenterRight);
        // At the right, x = 1280 - 600 = 680; centred, y = (720 - 500) / 2 = 110. No Run comes
        // between, so the move acts at once on the existing view.
        Assert.Equal(new UiRect(680, 110, 600, 500), view.Pixels);
        sdk.HideMediumRectangle("unit/mrec");
        Assert.False(view.Visible);
    }

    [Fact]
    public void A_view_that_fails_to_load_tries_again_later()
    {
        // Fill and Failure both at 0 leave a load without an ad, which must also arrive as
        // LoadFailed. Equal minimum and maximum latency fix the load at one second, so the runs
        // below can be timed.
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings(units: new Dictionary<string, AdFormatSimulation>
        {
            ["unit/banner"] = new() { Fill = 0, Failure = 0, MinLatency = 1, MaxLatency = 1 },
        }));
        int failures = 0;
        f.Second.Banner.LoadFailed += (_, _) => failures++;
        f.Second.SetSdkKey("key");
        f.Second.Initialize();
        f.Run(0.6f);
        f.Second.CreateBanner("unit/banner", ViewPosition.TopCenter);
        f.Run(1.1f);
        Assert.Equal(1, failures);
        // The first failure falls at about 1 second; the retry begins ViewRetrySeconds later and
        // needs 1 second more to fail in its turn.
        f.Run(MediationSdk.ViewRetrySeconds + 1.1f);
        Assert.Equal(2, failures);
    }

    // A load asked again before the first is due: only the latest one's outcome is reported, at its own time,
    // whichever way each of them turns out.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_full_screen_load_asked_again_reports_only_the_latest_outcome(bool firstFills, bool secondFills)
    {
        var sdk = Started();
        var reported = new List<string>();
        sdk.Interstitial.Loaded += u => reported.Add("loaded " + u);
        sdk.Interstitial.LoadFailed += (u, e) => reported.Add($"failed {u} {e.Code}");
        // One entry for each load, in order; a third load would throw on the empty queue. A null
        // outcome means the ad fills.
        var fills = new Queue<bool>([firstFills, secondFills]);
        ads.Simulator.Outcome = _ => fills.Dequeue() ? null : new AdFailure(AdFailure.NoFill, "none");
        sdk.LoadInterstitial("unit/i");
        ads.Run(0.5f);
        sdk.LoadInterstitial("unit/i");
        ads.Run(0.6f);
        // At 1.1 seconds the first load would be due, yet nothing may be reported: the second,
        // asked at 0.5, has run for just 0.6 seconds and comes due within the next 0.5.
        Assert.Empty(reported);
        Assert.False(sdk.IsInterstitialReady("unit/i"));
        ads.Run(0.5f);
        Assert.Equal([secondFills ? "loaded unit/i" : $"failed unit/i {AdFailure.NoFill}"], reported);
        Assert.Equal(secondFills, sdk.IsInterstitialReady("unit/i"));
    }

    // Two units loading at once keep their own outcomes.
    [Fact]
    public void Full_screen_loads_of_two_units_keep_their_own_outcomes()
    {
        var sdk = Started();
        var reported = new List<string>();
        sdk.Interstitial.Loaded += u => reported.Add("loaded " + u);
        sdk.Rewarded.LoadFailed += (u, e) => reported.Add("failed " + u);
        // Decided by unit, not by order, so it does not matter which load the simulator asks about
        // first.
        ads.Simulator.Outcome = r => r.UnitId == "unit/r" ? new AdFailure(AdFailure.NoFill, "none") : null;
        sdk.LoadInterstitial("unit/i");
        sdk.LoadRewardedAd("unit/r");
        ads.Run(1.1f);
        Assert.Equal(["loaded unit/i", "failed unit/r"], reported);
        Assert.True(sdk.IsInterstitialReady("unit/i"));
        Assert.False(sdk.IsRewardedAdReady("unit/r"));
    }

    // A view that failed and fills at its retry: one view, reported loaded once, paid the retry's revenue, and
    // a tap on it names its unit.
    [Fact]
    public void A_view_that_fills_at_its_retry_is_made_once_and_reports_its_unit()
    {
        var sdk = Started();
        var reported = new List<string>();
        sdk.Banner.Loaded += u => reported.Add("loaded " + u);
        sdk.Banner.LoadFailed += (u, _) => reported.Add("failed " + u);
        sdk.Banner.RevenuePaid += (u, r) => reported.Add($"paid {u} {r.Value}");
        sdk.Banner.Clicked += u => reported.Add("clicked " + u);
        var fills = new Queue<bool>([false, true]);
        ads.Simulator.Outcome = _ => fills.Dequeue() ? null : new AdFailure(AdFailure.NoFill, "none");
        sdk.CreateBanner("unit/b", ViewPosition.TopCenter);
        ads.Run(1.1f);
        Assert.Null(sdk.ViewOf("unit/b"));
        ads.Run(MediationSdk.ViewRetrySeconds + 1.1f);
        var view = sdk.ViewOf("unit/b");
        Assert.NotNull(view);
        // The stage must hold exactly this view; a banner left from the failed load, or a second
        // one made by the retry, would fail here.
        Assert.Same(view, Assert.Single(ads.Stage.Banners));
        view.RaiseClicked();
        Assert.Equal(["failed unit/b", "loaded unit/b", "paid unit/b 1250", "clicked unit/b"], reported);
    }

    [Fact]
    public void Nothing_loads_before_the_sdk_is_up()
    {
        ads.Second.LoadInterstitial("unit/i");
        ads.Second.CreateBanner("unit/b", ViewPosition.TopCenter);
        ads.Run(2);
        Assert.Empty(ads.Simulator.Loads);
        Assert.False(ads.Second.IsInterstitialReady("unit/i"));
    }

    [Fact]
    public void A_rewarded_ad_reports_display_reward_and_hiding_by_unit()
    {
        var sdk = Started();
        sdk.Rewarded.Loaded += u => events.Add("loaded " + u);
        sdk.Rewarded.Displayed += u => events.Add("displayed");
        sdk.Rewarded.RewardReceived += (u, r) => events.Add("reward");
        sdk.Rewarded.Hidden += u => events.Add("hidden");
        sdk.LoadRewardedAd("unit/r");
        ads.Run(1.1f);
        Assert.True(sdk.IsRewardedAdReady("unit/r"));
        sdk.ShowRewardedAd("unit/r");
        // Readiness ends with the call to show, before time moves on, so the same ad is not
        // offered again.
        Assert.False(sdk.IsRewardedAdReady("unit/r"));
        // Long enough for the reward to be earned before the ad is closed, which the expected
        // order relies on.
        ads.Run(15.1f);
        ads.Stage.FullScreen!.PressClose();
        ads.Step();
        Assert.Equal(["initialized", "loaded unit/r", "displayed", "reward", "hidden"], events);
    }

    [Fact]
    public void A_display_failure_is_reported_and_uses_up_the_ad()
    {
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings(showFailure: 1));
        var failed = new List<string>();
        f.Second.Interstitial.DisplayFailed += (u, e) => failed.Add(u);
        f.Second.SetSdkKey("key");
        f.Second.Initialize();
        f.Run(0.6f);
        f.Second.LoadInterstitial("unit/i");
        f.Run(1.1f);
        f.Second.ShowInterstitial("unit/i");
        f.Step();
        Assert.Equal(["unit/i"], failed);
        Assert.Null(f.Stage.FullScreen);
        Assert.False(f.Second.IsInterstitialReady("unit/i"));
    }
}

public sealed class AdSimulationSettingsTests
{
    [Fact]
    public void The_ads_section_sets_networks_kinds_and_units_and_keeps_defaults_for_the_rest()
    {
        var settings = AdSimulationSettings.From(ServicesSettings.Parse("""
        {
          "ads": {
            "seed": 42, "currency": "EUR", "rewardedSeconds": 8,
            "first": {
              "initSeconds": 0.1,
              "adapters": [{"name": "A", "ready": true}, {"name": "B", "ready": false}, {"ready": true}],
              "default": {"fill": 0.5, "latency": [0.2, 0.4]},
              "formats": {"interstitial": {"fill": 1, "revenue": 9000}, "nonsense": {"fill": 0}},
              "units": {"u1": {"fill": 0}}
            },
            "second": {"sdkKey": "k", "default": {"fill": "lots", "failure": 2}}
          },
          "analytics": {"intake": "elsewhere"}
        }
        """));
        Assert.Equal((42, "EUR", 8f, 5f), (settings.Seed, settings.Currency, settings.RewardedSeconds, settings.InterstitialCloseAfter));
        var first = settings.First;
        // The third adapter in the JSON has no name and is dropped.
        Assert.Equal(["A ready", "B not"], first.Adapters.Select(a => a.Name + (a.Ready ? " ready" : " not")));
        Assert.Equal((0.5, 0.2f, 0.4f), (first.Default.Fill, first.Default.MinLatency, first.Default.MaxLatency));
        var interstitial = first.For(AdFormat.Interstitial, "any");
        // Fill and revenue come from the format's entry, latency from the network's default. A
        // single revenue number sets both ends of the range.
        Assert.Equal((1.0, 9000L, 9000L, 0.2f), (interstitial.Fill, interstitial.MinRevenue, interstitial.MaxRevenue, interstitial.MinLatency));
        // The unit's fill of 0 wins over the 1 of its format. A banner has no entry of its own, so
        // below it falls to the default 0.5.
        Assert.Equal(0, first.For(AdFormat.Interstitial, "u1").Fill);
        Assert.Equal(0.5, first.For(AdFormat.Banner, "any").Fill);
        Assert.Equal("k", settings.SecondSdkKey);
        Assert.Equal((0.9, 1.0), (settings.Second.Default.Fill, settings.Second.Default.Failure)); // a text is ignored, 2 is clamped
    }

    /// <summary>
    /// Covers absent settings, text that is not JSON, a root that is not an object and an ads
    /// section that is not an object; none of them may throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"ads": 5}""")]
    public void Damaged_or_missing_settings_give_the_built_in_simulation(string json)
    {
        var settings = AdSimulationSettings.From(json.Length == 0 ? ServicesSettings.Empty : ServicesSettings.Parse(json));
        Assert.Equal(new AdSimulationSettings().First.Default, settings.First.Default);
        Assert.Null(settings.Seed);
    }
}
