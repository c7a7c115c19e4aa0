/*
 * Gives ad tests a host whose ad networks are simulated and whose clock moves only as the test
 * steps it. The constructor sets the screen, installs the simulator with the given or default
 * settings, and then fetches the two SDK objects for that host. Disposing the fixture disposes the
 * host.
 */
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Engine.Tests.Core;

namespace Tigerlands.Engine.Tests.Services;

/// <summary>A host with a phone-like screen (1280 x 720 at 320 dpi: 640 x 360 units) and ad networks of chosen settings.</summary>
internal sealed class AdSimulationFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    public AdSimulationFixture(AdSimulationSettings? settings = null)
    {
        Host = HostFactory.New();
        ScreenInfo.Of(Host).Set(1280, 720, 320);
        Simulator = AdSimulator.Install(Host, settings ?? Settings());
        First = MobileAdsSdk.Of(Host);
        Second = MediationSdk.Of(Host);
    }

    public GameHost Host { get; }
    public AdSimulator Simulator { get; }
    public MobileAdsSdk First { get; }
    public MediationSdk Second { get; }
    /// <summary>
    /// Looked up from the host at each use, while the simulator and SDK objects are fetched once in
    /// the constructor.
    /// </summary>
    public AdStage Stage => AdStage.Of(Host);

    /// <summary>Every load fills after exactly <paramref name="latency"/> seconds, paying <paramref name="revenue"/>.</summary>
    public static AdSimulationSettings Settings(double fill = 1, double failure = 0, float latency = 1, long revenue = 1250,
        IReadOnlyDictionary<string, AdFormatSimulation>? units = null, double showFailure = 0)
    {
        // Equal minimum and maximum leave no range to pick from, so a test can count on the exact
        // latency and revenue.
        var format = new AdFormatSimulation
        {
            Fill = fill, Failure = failure, ShowFailure = showFailure, MinLatency = latency, MaxLatency = latency, MinRevenue = revenue, MaxRevenue = revenue,
        };
        var network = new AdNetworkSimulation { InitSeconds = 0.5f, Default = format, Units = units ?? new Dictionary<string, AdFormatSimulation>() };
        // Both networks share one format and one set of units, and the second is a copy that
        // differs only in its adapters.
        return new AdSimulationSettings
        {
            Seed = 3,
            InterstitialCloseAfter = 5,
            RewardedSeconds = 15,
            RewardedInterstitialSeconds = 10,
            AppOpenCloseAfter = 2,
            First = network,
            Second = network with { Adapters = [new("Second network", true, "Ready")] },
        };
    }

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public void Step() => Host.Step(Frame);

    public void Dispose() => Host.Dispose();
}
