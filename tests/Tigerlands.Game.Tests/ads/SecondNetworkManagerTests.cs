/*
 * Runs the second ad network's manager against a simulated ad service and checks when, and with
 * what, it asks for ads. Each test has its own AdsSession and sets the simulator's Outcome or the
 * Adjust hook before Load, StartAds and Run, so that the rules hold from the first request on.
 * Outcome refuses a load by returning a failure and lets it through by returning null. The results
 * are read from the simulator's list of loads, the manager's state and the engine's log.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>The second network's manager: its start-up, its single units and the back-off of failed loads.</summary>
public sealed class SecondNetworkManagerTests : IDisposable
{
    readonly AdsSession ads = new(AdsSession.Settings(latency: 0.05f));

    public void Dispose() => ads.Dispose();

    const string Second = MediationSdk.NetworkName;

    /// <summary>Seconds between one load of <paramref name="format"/> and the next, rounded to tenths.</summary>
    List<double> Gaps(AdFormat format)
    {
        var times = ads.Simulator.Loads.Where(l => l.Network == Second && l.Format == format).Select(l => l.RealTime).ToList();
        // A failed load answers after the session's 0.05 s latency and the wait starts then, so
        // the latency is taken off: loads at 0 and 2.05 s give 2.0. Rounding hides the frame in
        // which the timer fired.
        return times.Zip(times.Skip(1), (a, b) => Math.Round(b - a - 0.05, 1)).ToList();
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Failed_loads_are_retried_after_two_four_eight_up_to_sixty_four_seconds(AdFormat format)
    {
        ads.Simulator.Outcome = l => l.Network == Second && l.Format == format ? new AdFailure(AdFailure.NoFill, "No fill") : null;
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, false));
        ads.StartAds();
        // The waits add up to 190 s; the extra second covers the latency of eight loads, 0.4 s,
        // and frame rounding. Eight loads make the seven gaps, and the ninth is still most of 64 s
        // away.
        ads.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], Gaps(format));
        // Each failure says when the next try comes.
        string what = format == AdFormat.Interstitial ? "Interstitial" : "Rewarded ad";
        var said = Tigerlands.Engine.Core.Log.Messages.Where(m => m.StartsWith("MAX_Mediation ::" + what + " failed", StringComparison.Ordinal)).Take(8);
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 64 }.Select(d => $"MAX_Mediation ::{what} failed to load; next try in {d} s"), said);
    }

    [Fact]
    public void A_success_starts_the_back_off_again_at_two_seconds()
    {
        int failures = 0;
        // Four failures, one success, then failures again.
        ads.Simulator.Outcome = l =>
        {
            if (l.Network != Second || l.Format != AdFormat.Interstitial) return null;
            // The counter rises on each interstitial load of this network, the successful fifth
            // included, so the sixth and later ones fail again.
            return ++failures == 5 ? null : new AdFailure(AdFailure.NoFill, "No fill");
        };
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, false));
        ads.StartAds();
        ads.Run(2 + 4 + 8 + 16 + 1);
        Assert.True(ads.Second.IsInitialized);
        ads.Second.ShowInterstitialAd();
        ads.CloseFullScreen(5.2f); // the close loads the next one, which fails
        ads.Run(2 + 4 + 1);
        var gaps = Gaps(AdFormat.Interstitial);
        Assert.Equal([2.0, 4, 8, 16], gaps.Take(4));
        // Gap 4 runs from the successful fifth load to the one made at the close, so it depends on
        // the showing and is skipped. Gaps 5 and 6 are the new waits.
        Assert.Equal([2.0, 4], gaps.Skip(5));
    }

    [Fact]
    public void The_second_network_starts_with_its_key_user_and_consent_and_asks_for_one_unit_per_format()
    {
        ads.Load().WithSwitches();
        ads.StartAds(consent: false);
        ads.Run(0.5f);
        var sdk = MediationSdk.Of(ads.Host);
        Assert.True(ads.Second.IsInitialized);
        Assert.Equal(("USER_ID", false, true), (sdk.UserId, sdk.HasUserConsent!.Value, sdk.HasSdkKey));
        var units = ads.Simulator.Loads.Where(l => l.Network == Second).Select(l => (l.Format, l.UnitId)).ToHashSet();
        // Compared as sets, so order and repeated loads don't matter, but a missing or extra unit
        // fails.
        Assert.Equal(new HashSet<(AdFormat, string)>
        {
            (AdFormat.Banner, "tl-second/banner"), (AdFormat.MediumRectangle, "tl-second/mrec"), (AdFormat.Interstitial, "tl-second/interstitial"),
            (AdFormat.Rewarded, "tl-second/rewarded"), (AdFormat.AppOpen, "tl-second/app-open"),
        }, units);
        Assert.All(ads.Simulator.Loads.Where(l => l.Network == Second), l => Assert.Empty(l.Extras));
    }

    [Fact]
    public void Without_its_key_the_second_network_never_comes_up_and_its_rewarded_shows_say_no()
    {
        ads.Adjust = o => o.GetComponent<MaxMediationManager>()!.AppID = "";
        ads.Load().WithSwitches((RemortConfigConstants.isAdmobMediationUse, false));
        ads.StartAds();
        ads.Run(2);
        Assert.False(ads.Second.IsInitialized);
        Assert.False(AdsUtility.showRewardedVideo(ads.Listener()));
        Assert.True(ads.Second.NoAdAvalable!.ActiveSelf);
        Assert.DoesNotContain(Tigerlands.Engine.Core.Log.Messages, m => m.Contains("tl-second-sdk", StringComparison.Ordinal));
    }
}
