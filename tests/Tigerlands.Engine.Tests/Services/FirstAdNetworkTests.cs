/*
 * Runs the first ad network against a simulator and checks when ads load, fail, show, pay and
 * close. The tests create an ad, hook its events, call Load and then move simulated time on with
 * Run or Step, because answers arrive while time passes and not inside the call. Full-screen ads
 * and banners are then inspected through the fixture's stage, where the test plays the user by
 * pressing close. Handlers append to a list, so one comparison checks both which events came and
 * in what order. Tests that need other fill rates, failures or latencies build a fixture of their
 * own.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Engine.Tests.Services;

public sealed class FirstAdNetworkTests : IDisposable
{
    readonly AdSimulationFixture ads = new();
    /// <summary>
    /// Shared by the handlers of one test; xUnit makes a new instance for each test case, so it
    /// starts empty.
    /// </summary>
    readonly List<string> events = [];

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Hooks the handlers before loading so that none is missed, then waits out the one second or
    /// so of latency. Callers therefore find "loaded" already first in the events.
    /// </summary>
    InterstitialAd LoadedInterstitial()
    {
        var ad = new InterstitialAd(ads.First, "unit/interstitial");
        ad.Loaded += () => events.Add("loaded");
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        ad.Paid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.Load(new AdRequest());
        ads.Run(1.1f);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    [Fact]
    public void A_load_answers_after_its_latency_in_real_time_also_while_the_game_is_frozen()
    {
        // Stops game time, so the load can finish only if its latency is counted in real time. It
        // must still be pending after 0.9 seconds and be answered by 1.1.
        ads.Host.Time.Scale = 0;
        var ad = new InterstitialAd(ads.First, "unit/interstitial");
        ad.Loaded += () => events.Add("loaded");
        ad.Load(new AdRequest().AddExtra("npa", "1"));
        Assert.Empty(events); // never from inside the call
        ads.Run(0.9f);
        Assert.Empty(events);
        ads.Run(0.2f);
        Assert.Equal(["loaded"], events);
        var record = Assert.Single(ads.Simulator.Loads);
        Assert.Equal((MobileAdsSdk.NetworkName, AdFormat.Interstitial, "unit/interstitial", "1"), (record.Network, record.Format, record.UnitId, record.Extras["npa"]));
    }

    [Theory]
    [InlineData(0.0, 0.0, "unit/a", AdFailure.NoFill)]
    [InlineData(1.0, 1.0, "unit/a", AdFailure.NetworkError)]
    [InlineData(0.0, 1.0, MobileAdsSdk.TestUnits.Interstitial, -1)] // test units always fill
    [InlineData(1.0, 0.0, "", AdFailure.InvalidRequest)]
    public void Fill_and_failure_decide_how_a_load_ends(double fill, double failure, string unit, int expectedCode)
    {
        // In the second case fill and failure are both 1 and the failure wins; in the third both
        // settings are against the load, yet the test unit fills.
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings(fill, failure));
        AdFailure? got = null;
        bool loaded = false;
        var ad = new InterstitialAd(f.First, unit);
        ad.Loaded += () => loaded = true;
        ad.LoadFailed += e => got = e;
        ad.Load(new AdRequest());
        f.Run(1.1f);
        // With no failure the code reads as -1, which is also how the cases mark a load that must
        // succeed.
        Assert.Equal(expectedCode, got?.Code ?? -1);
        Assert.Equal(expectedCode < 0, loaded);
    }

    // A load started before the last one answered replaces it: only the latest load's outcome is heard, once.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_ad_loaded_again_before_its_load_answers_hears_only_the_latest_load(bool firstFills, bool secondFills)
    {
        var interstitial = new InterstitialAd(ads.First, "unit/interstitial");
        interstitial.Loaded += () => events.Add("interstitial loaded");
        interstitial.LoadFailed += f => events.Add($"interstitial failed {f.Message}");
        var banner = new BannerAd(ads.First, "unit/banner", BannerSize.Smart, BannerAnchor.Top);
        banner.Loaded += () => events.Add("banner loaded");
        banner.LoadFailed += f => events.Add($"banner failed {f.Message}");
        foreach (Action load in new Action[] { () => interstitial.Load(new AdRequest()), () => banner.Load(new AdRequest()) })
        {
            // A null outcome means the load fills. The queue holds one answer for each of the two
            // loads, in call order, and is made anew for each kind of ad.
            var outcomes = new Queue<AdFailure?>([firstFills ? null : new AdFailure(AdFailure.NoFill, "first"), secondFills ? null : new AdFailure(AdFailure.NoFill, "second")]);
            ads.Simulator.Outcome = _ => outcomes.Dequeue();
            load();
            load();
            ads.Run(1.1f);
        }
        string last = secondFills ? "loaded" : "failed second";
        Assert.Equal([$"interstitial {last}", $"banner {last}"], events);
        Assert.Equal(secondFills, interstitial.IsLoaded());
        Assert.Equal(secondFills, banner.IsLoaded);
        // The interstitial adds nothing to the banners, and two filled loads of one banner still
        // leave a single view.
        Assert.Equal(secondFills ? 1 : 0, ads.Stage.Banners.Count);
        // Two ads loaded twice make four: a load that was replaced is still recorded, although its
        // outcome is not heard.
        Assert.Equal(4, ads.Simulator.Loads.Count);
    }

    [Fact]
    public void An_ad_unit_of_its_own_settings_overrides_its_kind()
    {
        // Gives one unit no fill and a latency of 0.2 seconds, while the other keeps the settings
        // of its format.
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings(units: new Dictionary<string, AdFormatSimulation>
        {
            ["unit/dry"] = new() { Fill = 0, Failure = 0, MinLatency = 0.2f, MaxLatency = 0.2f },
        }));
        var outcomes = new List<string>();
        foreach (var unit in new[] { "unit/dry", "unit/wet" })
        {
            var ad = new InterstitialAd(f.First, unit);
            ad.Loaded += () => outcomes.Add(unit + " filled");
            ad.LoadFailed += e => outcomes.Add(unit + " " + e.Code);
            ad.Load(new AdRequest());
        }
        // After 0.3 seconds just the dry unit has answered, with code 3 for no fill; the other
        // needs the remaining 0.8 seconds to pass its latency of about one second.
        f.Run(0.3f);
        Assert.Equal(["unit/dry 3"], outcomes);
        f.Run(0.8f);
        Assert.Equal(["unit/dry 3", "unit/wet filled"], outcomes);
    }

    [Fact]
    public void The_same_seed_and_calls_give_the_same_outcomes()
    {
        // Builds a whole new fixture on each call, so the random sequence starts over. The frame
        // number is logged as well, which makes a change in latency show up even when the outcomes
        // agree.
        string Run()
        {
            var settings = AdSimulationFixture.Settings(fill: 0.5, failure: 0.2) with { First = new AdNetworkSimulation { Default = new AdFormatSimulation { Fill = 0.5, Failure = 0.2, MinLatency = 0.1f, MaxLatency = 2 } } };
            using var f = new AdSimulationFixture(settings);
            var log = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                // The handlers run after the loop has ended; without this copy they would share
                // the loop variable and all log 30.
                int n = i;
                var ad = new InterstitialAd(f.First, "unit/" + i);
                ad.Loaded += () => log.Add(n + " ok " + f.Host.Time.FrameCount);
                ad.LoadFailed += e => log.Add(n + " " + e.Code + " " + f.Host.Time.FrameCount);
                ad.Load(new AdRequest());
            }
            // Longer than the largest latency of 2 seconds, so the 30 loads have answered before
            // the log is joined.
            f.Run(2.2f);
            return string.Join(",", log);
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Two equal logs would prove little if they held one kind of outcome, so both a fill and a
        // no-fill must occur. The space before the 3 keeps it from matching an ad's index, which
        // follows a comma or starts the log.
        Assert.Contains(" ok ", first);
        Assert.Contains(" 3 ", first);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_sends_the_game_to_the_background_and_closes_only_after_its_countdown()
    {
        var pauses = new List<bool>();
        // Added before the ad is shown so that it sees the pause that showing brings.
        var watcher = new SceneObject("w", ads.Host.Scenes.Active).AddComponent<PauseWatcher>();
        watcher.Seen = pauses;
        var ad = LoadedInterstitial();
        ad.Show();
        // Showing uses the ad up at once, before it is closed.
        Assert.False(ad.IsLoaded());
        var view = ads.Stage.FullScreen!;
        Assert.NotNull(view);
        // The game is told of the pause during Show itself, without a frame in between.
        Assert.Equal([true], pauses);
        ads.Step();
        Assert.Equal(["loaded", "opening", "paid 1250 USD"], events);
        // Brackets a countdown of about 5 seconds: the press after 4.5 must be ignored, and 0.6
        // seconds later it must work.
        ads.Run(4.5f);
        Assert.False(view.CanClose);
        view.PressClose();
        Assert.False(view.IsClosed);
        ads.Run(0.6f);
        Assert.True(view.CanClose);
        view.PressClose();
        Assert.Null(ads.Stage.FullScreen);
        // The game resumes as soon as the view closes, while the closed event is looked for after
        // another step.
        Assert.Equal([true, false], pauses);
        ads.Step();
        Assert.Equal("closed", events[^1]);
        ad.Show(); // used: nothing more to show
        Assert.Null(ads.Stage.FullScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_earns_only_when_watched_to_its_end(bool watchToEnd)
    {
        var ad = new RewardedAd(ads.First, "unit/rewarded");
        ad.EarnedReward += r => events.Add("earned");
        ad.Closed += () => events.Add("closed");
        ad.Load(new AdRequest());
        ads.Run(1.1f);
        ad.Show();
        var view = ads.Stage.FullScreen!;
        // 15.1 seconds passes the end of the ad and 5 stops well short of it.
        ads.Run(watchToEnd ? 15.1f : 5f);
        view.PressClose();
        if (!watchToEnd)
        {
            Assert.False(view.IsClosed); // asks first
            // Going back to the ad must not count as a close or earn anything; the second press
            // leads to the question again, and this time the ad is left without the reward.
            view.KeepWatching();
            view.PressClose();
            view.CloseWithoutReward();
        }
        ads.Step();
        // The reward comes before the close, so a game may hand it out before it returns to play.
        Assert.Equal(watchToEnd ? ["earned", "closed"] : ["closed"], events);
    }

    [Theory]
    [InlineData("not loaded")]
    [InlineData("show fails")]
    [InlineData("another ad up")]
    public void A_rewarded_ad_that_cannot_be_shown_says_so(string why)
    {
        // Show failures are switched on for one case alone, so in the "another ad up" case the
        // failure has to come from the ad that already covers the screen.
        using var f = new AdSimulationFixture(AdSimulationFixture.Settings(showFailure: why == "show fails" ? 1 : 0));
        var ad = new RewardedAd(f.First, "unit/rewarded");
        AdFailure? failed = null;
        ad.FailedToShow += e => failed = e;
        if (why != "not loaded")
        {
            ad.Load(new AdRequest());
            f.Run(1.1f);
        }
        if (why == "another ad up")
        {
            // Loaded and shown while the rewarded ad is ready, so what stands in the way is the
            // full screen being taken and not a missing load.
            var other = new InterstitialAd(f.First, "unit/other");
            other.Load(new AdRequest());
            f.Run(1.1f);
            other.Show();
        }
        ad.Show();
        f.Step();
        Assert.NotNull(failed);
        // An ad that was not loaded has a code of its own; the other two cases share ShowFailed.
        Assert.Equal(why == "not loaded" ? AdFailure.NotReady : AdFailure.ShowFailed, failed!.Code);
    }

    [Fact]
    public void A_rewarded_interstitial_is_shown_once()
    {
        RewardedInterstitialAd? ad = null;
        // This kind of ad is handed over by the callback, so its events can be hooked only after
        // the load has answered.
        RewardedInterstitialAd.Load(ads.First, "unit/ri", new AdRequest(), (a, e) => ad = a);
        ads.Run(1.1f);
        Assert.NotNull(ad);
        ad!.Dismissed += () => events.Add("dismissed");
        ad.FailedToPresent += e => events.Add("failed " + e.Code);
        ad.Show(_ => events.Add("earned"));
        // Long enough to earn the reward, which is why the press that follows closes the view
        // without asking.
        ads.Run(10.1f);
        ads.Stage.FullScreen!.PressClose();
        ads.Step();
        Assert.True(ad.WasShown);
        // The second show must report a failure, and its reward callback must stay silent.
        ad.Show(_ => events.Add("earned again"));
        ads.Step();
        Assert.Equal(["earned", "dismissed", "failed 5"], events);
    }

    [Fact]
    public void An_app_open_ad_offers_the_way_back_after_its_countdown()
    {
        AppOpenAd? ad = null;
        AdFailure? error = null;
        AppOpenAd.Load(ads.First, "unit/open", ScreenOrientation.LandscapeLeft, new AdRequest(), (a, e) => (ad, error) = (a, e));
        ads.Run(1.1f);
        Assert.Null(error);
        ad!.Presented += () => events.Add("presented");
        ad.Impression += () => events.Add("impression");
        ad.Dismissed += () => events.Add("dismissed");
        ad.Show();
        var view = ads.Stage.FullScreen!;
        Assert.Equal(FullScreenAdKind.AppOpen, view.Spec.Kind);
        // Brackets a countdown of about 2 seconds: still locked at 1.9, open at 2.1.
        ads.Run(1.9f);
        Assert.False(view.CanClose);
        ads.Run(0.2f);
        view.PressClose();
        ads.Step();
        Assert.Equal(["presented", "impression", "dismissed"], events);
    }

    // anchor, size, expected pixels (x, y, w, h) on 1280 x 720 at density 2
    [Theory]
    [InlineData(BannerAnchor.Top, "adaptive", 0, 0, 1280, 108)]
    [InlineData(BannerAnchor.Top, "smart", 0, 0, 1280, 64)]
    [InlineData(BannerAnchor.BottomRight, "mrec", 680, 220, 600, 500)]
    [InlineData(BannerAnchor.BottomLeft, "mrec", 0, 220, 600, 500)]
    public void Banners_sit_at_their_anchor_in_density_independent_units(BannerAnchor anchor, string size, float x, float y, float w, float h)
    {
        // 640 units at density 2 are the full 1280 pixels of the screen's width.
        var s = size switch { "adaptive" => BannerSize.AnchoredAdaptive(640), "smart" => BannerSize.Smart, _ => BannerSize.MediumRectangle };
        var banner = new BannerAd(ads.First, "unit/banner", s, anchor);
        // The rectangle is known before anything is loaded. For the bottom right case 1280 - 600
        // gives x 680 and 720 - 500 gives y 220, so y counts down from the top.
        Assert.Equal(new UiRect(x, y, w, h), banner.PixelRect);
    }

    [Fact]
    public void A_custom_banner_goes_where_its_units_say_and_shows_once_loaded()
    {
        var banner = new BannerAd(ads.First, "unit/big", BannerSize.Custom(182, 150), 437, 120);
        var paid = new List<long>();
        banner.Paid += v => paid.Add(v.Value);
        banner.Load(new AdRequest());
        // Asking for an ad shows nothing yet; the banner appears by itself once loaded, with no
        // call to Show.
        Assert.False(banner.IsShowing);
        ads.Run(1.1f);
        Assert.True(banner.IsShowing);
        // Position and size are both doubled by the density of 2: 437, 120 becomes 874, 240 and
        // 182 by 150 becomes 364 by 300.
        Assert.Equal(new UiRect(874, 240, 364, 300), banner.View!.Pixels);
        Assert.Equal([1250L], paid);
        Assert.Contains(banner.View, ads.Stage.VisibleBanners);
    }

    [Fact]
    public void A_banner_hidden_or_destroyed_before_its_load_does_not_appear()
    {
        var hidden = new BannerAd(ads.First, "unit/1", BannerSize.Smart, BannerAnchor.Top);
        var destroyed = new BannerAd(ads.First, "unit/2", BannerSize.Smart, BannerAnchor.Top);
        bool destroyedLoaded = false;
        destroyed.Loaded += () => destroyedLoaded = true;
        hidden.Load(new AdRequest());
        destroyed.Load(new AdRequest());
        // Both calls come while the loads are pending. Hiding lets the load finish out of sight,
        // whereas destroying drops it, so its Loaded event must not come.
        hidden.Hide();
        destroyed.Destroy();
        ads.Run(1.1f);
        Assert.True(hidden.IsLoaded);
        Assert.False(hidden.IsShowing);
        Assert.False(destroyedLoaded);
        // The one view on the stage belongs to the hidden banner, and the later Show reveals it
        // without another load.
        Assert.Single(ads.Stage.Banners);
        hidden.Show();
        Assert.True(hidden.IsShowing);
        hidden.Destroy();
        Assert.Empty(ads.Stage.Banners);
    }

    [Fact]
    public void A_banner_that_arrives_while_a_full_screen_ad_is_up_stays_under_it()
    {
        var ad = LoadedInterstitial();
        var banner = new BannerAd(ads.First, "unit/late", BannerSize.MediumRectangle, BannerAnchor.BottomRight);
        // Started before the interstitial is shown but answered about a second later, so the
        // banner's view arrives while the interstitial is up.
        banner.Load(new AdRequest());
        ad.Show();
        ads.Run(1.1f);
        // Order among siblings decides what lies on top, so the banner must have the lower index.
        var order = ads.Stage.FullScreen!.Transform.Parent!.Children.Select(c => c.Object).ToList();
        Assert.True(order.IndexOf(banner.View!.Root) < order.IndexOf(ads.Stage.FullScreen.Object));
    }

    [Fact]
    public void Start_up_reports_the_adapters_after_its_delay()
    {
        IReadOnlyList<AdapterState>? states = null;
        ads.First.Initialize(s => states = s);
        // Brackets a start-up delay of about half a second: no answer at 0.4, done by 0.6.
        ads.Run(0.4f);
        Assert.Null(states);
        ads.Run(0.2f);
        Assert.True(ads.First.IsInitialized);
        Assert.Equal("Tigerlands Exchange", Assert.Single(states!).Name);
    }

    sealed class PauseWatcher : Behaviour
    {
        /// <summary>
        /// The test puts its own list here, so it can read what was seen without keeping hold of
        /// the component.
        /// </summary>
        public List<bool> Seen = [];
        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
