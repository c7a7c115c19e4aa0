using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>
/// The first ad network: a mobile ads SDK with mediation, simulated. Start it once with
/// <see cref="Initialize"/>; its ads (<see cref="BannerAd"/>, <see cref="InterstitialAd"/>, <see cref="RewardedAd"/>,
/// <see cref="RewardedInterstitialAd"/>, <see cref="AppOpenAd"/>) load from ad-unit ids and raise their events
/// on the main thread. Banners load without the start-up; the full-screen kinds too (the game waits itself).
/// </summary>
public sealed class MobileAdsSdk
{
    public const string NetworkName = "first";

    /// <summary>The network's published test units: they always fill and are marked as test ads.</summary>
    public static class TestUnits
    {
        public const string Prefix = "tl-test/first/";
        public const string Banner = Prefix + "banner";
        public const string Interstitial = Prefix + "interstitial";
        public const string Rewarded = Prefix + "rewarded";
        public const string RewardedInterstitial = Prefix + "rewarded-interstitial";
        public const string AppOpen = Prefix + "app-open";
    }

    readonly Dictionary<(string Adapter, string Key), string> mediationSettings = [];

    MobileAdsSdk(GameHost host)
    {
        Simulator = AdSimulator.Of(host);
        Stage = AdStage.Of(host);
    }

    public static MobileAdsSdk Of(GameHost host) => host.TryGet<MobileAdsSdk>() ?? host.AddService(new MobileAdsSdk(host));

    internal AdSimulator Simulator { get; }
    internal AdStage Stage { get; }

    /// <summary>The start-up has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The option that pauses the app while it is in the background (it has no effect on the desktop).</summary>
    public bool PauseAppInBackground { get; set; }

    /// <summary>Privacy settings handed to the mediation adapters, by adapter and key.</summary>
    public IReadOnlyDictionary<(string Adapter, string Key), string> MediationSettings => mediationSettings;

    public void SetMediationSetting(string adapter, string key, string value) => mediationSettings[(adapter, key)] = value;

    /// <summary>Starts the SDK; <paramref name="completed"/> gets every adapter's state once it is up.</summary>
    public void Initialize(Action<IReadOnlyList<AdapterState>> completed)
    {
        var s = Simulator.Settings.First;
        Simulator.After(s.InitSeconds, () =>
        {
            IsInitialized = true;
            completed(s.Adapters);
        });
    }

    internal static bool IsTestUnit(string unitId) => unitId.StartsWith(TestUnits.Prefix, StringComparison.Ordinal);

    /// <summary>Starts a load; <paramref name="done"/> runs on the main thread with the creative or the failure.</summary>
    internal void Load(AdFormat format, string unitId, AdRequest? request, Action<AdCreative?, AdFailure?, long> done) =>
        Load(format, unitId, request, new FirstNetworkLoad((_, c, f, v) => done(c, f, v)), 0);

    /// <summary>
    /// Starts load <paramref name="number"/> of an ad that keeps its own <paramref name="mailbox"/>: the outcome waits
    /// there until it is due, so a banner or full-screen ad that loads again and again schedules without allocating.
    /// </summary>
    internal void Load(AdFormat format, string unitId, AdRequest? request, FirstNetworkLoad mailbox, int number)
    {
        Simulator.RecordLoad(NetworkName, format, unitId, request?.Extras);
        if (string.IsNullOrEmpty(unitId))
        {
            mailbox.Hold(null, NoUnitFailure, 0);
            Simulator.After(0, LoadDue, mailbox, number);
            return;
        }
        var outcome = Simulator.DecideLoad(NetworkName, format, unitId);
        var failure = IsTestUnit(unitId) ? null : outcome.Failure;
        var creative = failure == null ? Stage.Creatives.Pick(format, Simulator.Random) : null;
        mailbox.Hold(creative, failure, outcome.Revenue);
        Simulator.After(outcome.Latency, LoadDue, mailbox, number);
    }

    static readonly AdFailure NoUnitFailure = new(AdFailure.InvalidRequest, "Invalid request: no ad unit id");

    // One handler for every load: the mailbox holds the latest load's outcome, the number says which load is due.
    static readonly Action<object, int> LoadDue = static (state, number) => ((FirstNetworkLoad)state).Deliver(number);

    internal string Currency => Simulator.Settings.Currency;
}

/// <summary>
/// Where a first-network ad's latest load waits for its time: the outcome is held here and handed to
/// <c>due</c> (made once with the ad) with the load's number, which the ad compares with its latest.
/// </summary>
internal sealed class FirstNetworkLoad(Action<int, AdCreative?, AdFailure?, long> due)
{
    AdCreative? creative;
    AdFailure? failure;
    long revenue;

    internal void Hold(AdCreative? c, AdFailure? f, long value)
    {
        creative = c;
        failure = f;
        revenue = value;
    }

    internal void Deliver(int number) => due(number, creative, failure, revenue);
}

/// <summary>An ad request: string extras that the network reads ("npa" = "1" asks for non-personalised ads).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public AdRequest AddExtra(string key, string value)
    {
        Extras[key] = value;
        return this;
    }
}

/// <summary>The orientation an app-open ad is made for.</summary>
public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight }
