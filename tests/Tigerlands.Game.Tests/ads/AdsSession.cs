using System.Globalization;
using System.Text.Json;
using Tigerlands.Engine;
using Tigerlands.Engine.Services;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>Records the analytics events that reach the service.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = [];
    public void LogEvent(string name) => Events.Add(name);
}

/// <summary>A rewarded-ad listener that notes every call in order.</summary>
internal sealed class ListenerProbe : Behaviour, RewardedVideoListenrer
{
    public List<string> Calls { get; } = [];
    public void RewardedVideoComplete() => Calls.Add(nameof(RewardedVideoComplete));
    public void RewardedInterstatialComplete() => Calls.Add(nameof(RewardedInterstatialComplete));
    public void RewardedVideoSkip() => Calls.Add(nameof(RewardedVideoSkip));
    public void RewardedInterstatiaSkip() => Calls.Add(nameof(RewardedInterstatiaSkip));
}

/// <summary>Notes the application pauses a component hears.</summary>
internal sealed class PauseProbe : Behaviour
{
    public List<bool> Seen { get; } = [];
    protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
}

/// <summary>
/// A host with the ad singletons of the game and simulated networks whose loads fill after one second of
/// real time (unless a test scripts them), on a phone-like screen of 1280 x 720 at 320 dpi, online, with a
/// remote-configuration document in the data folder. Nothing starts until a test says so.
/// </summary>
internal sealed class AdsSession : IDisposable
{
    public const float Frame = 1f / 30f;

    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public AdsSession(AdSimulationSettings? settings = null, string? remoteDocument = null, bool online = true)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        AdmobMediationManager.isAD_Call = false;
        OutsideServices.ResetForTests();
        CustomAnalytics.IsAnalyticsOkToUse = true;
        DemoScript.reward = 0;
        Host = new GameHost(new HostOptions { DataFolder = DataFolder, Seed = 7 });
        ScreenInfo.Of(Host).Set(1280, 720, 320);
        NetworkReachability.Of(Host).Override = online;
        Host.AddService<IAnalyticsService>(Analytics);
        Simulator = AdSimulator.Install(Host, settings ?? Settings());
        RemoteDocumentPath = Path.Combine(DataFolder, "remote.json");
        File.WriteAllText(RemoteDocumentPath, remoteDocument ?? "{}");
        Clock = LocalClock.Of(Host);
        Clock.SetFixed(new DateTime(2025, 6, 1, 10, 0, 0, DateTimeKind.Utc));
        Remote = Host.AddService(new RemoteConfigService(new RemoteConfigOptions
        {
            Source = RemoteDocumentPath,
            CachePath = Path.Combine(DataFolder, "remote-config-cache.json"),
        }, Clock));
        Host.Scenes.RegisterExtra("Ads Under Test", s =>
        {
            var root = AdSingletons.Build(s);
            root.GetComponent<OutsideServices>()!.StartWithStoredAnswer = false;
            Adjust?.Invoke(root);
        });
        Log.ClearRecent();
    }

    public GameHost Host { get; }
    public string DataFolder { get; }
    public string RemoteDocumentPath { get; }
    public LocalClock Clock { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public AdSimulator Simulator { get; }
    public RemoteConfigService Remote { get; }
    public AdStage Stage => AdStage.Of(Host);

    /// <summary>Runs on the ad object while it is built (set before <see cref="Load"/>).</summary>
    public Action<SceneObject>? Adjust { get; set; }

    public AdmobMediationManager First => AdmobMediationManager.Instance ?? throw new InvalidOperationException("no first manager");
    public MaxMediationManager Second => MaxMediationManager.Instance ?? throw new InvalidOperationException("no second manager");
    public RemoteValues Values => RemoteValues.Instance ?? throw new InvalidOperationException("no remote values");

    /// <summary>Loads a scene with the ad singletons in it.</summary>
    public AdsSession Load()
    {
        Host.Scenes.Load("Ads Under Test");
        Step();
        return this;
    }

    /// <summary>Every load fills after <paramref name="latency"/> seconds, paying 1250 USD micros.</summary>
    public static AdSimulationSettings Settings(float latency = 1, double showFailure = 0, int adapters = 1)
    {
        var format = new AdFormatSimulation { Fill = 1, Failure = 0, ShowFailure = showFailure, MinLatency = latency, MaxLatency = latency, MinRevenue = 1250, MaxRevenue = 1250 };
        var readyOnes = Enumerable.Range(1, adapters).Select(i => new AdapterState("Adapter " + i, true, "Ready")).ToArray();
        return new AdSimulationSettings
        {
            Seed = 3,
            InterstitialCloseAfter = 5,
            RewardedSeconds = 15,
            RewardedInterstitialSeconds = 10,
            AppOpenCloseAfter = 2,
            First = new AdNetworkSimulation { InitSeconds = 0.5f, Default = format, Adapters = readyOnes },
            Second = new AdNetworkSimulation { InitSeconds = 0.5f, Default = format },
        };
    }

    /// <summary>Writes the remote document: switch name to value.</summary>
    public void RemoteDocument(params (string Key, object Value)[] values) =>
        File.WriteAllText(RemoteDocumentPath, JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value)));

    /// <summary>Initialises the remote values and waits until the fetch has ended (and its values, if any, are active).</summary>
    public void InitialiseRemote()
    {
        Values.Initialize();
        Assert.True(Values.Fetching!.Wait(TimeSpan.FromSeconds(20)), "the fetch did not end");
    }

    /// <summary>Switches set remotely and made active, the rest at their defaults.</summary>
    public AdsSession WithSwitches(params (string Key, bool Value)[] values)
    {
        RemoteDocument(values.Select(v => (v.Key, (object)v.Value)).ToArray());
        InitialiseRemote();
        return this;
    }

    /// <summary>Starts both managers and lets the first network's start-up and first loads complete.</summary>
    public AdsSession StartAds(bool consent = true)
    {
        First.InitilaizeAds(consent);
        Second.InitilaizeAds(consent);
        Run(0.6f);
        return this;
    }

    public ListenerProbe Listener() => new SceneObject("Listener", Host.Scenes.Active).AddComponent<ListenerProbe>();

    public void Step() => Host.Step(Frame);

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    /// <summary>The loads asked of a network after <paramref name="from"/>, as unit ids.</summary>
    public List<string> Units(string network, AdFormat format, int from = 0) =>
        Simulator.Loads.Skip(from).Where(l => l.Network == network && l.Format == format).Select(l => l.UnitId).ToList();

    public int CountLogged(string message) => Log.Messages.Count(m => m == message);

    public bool Logged(string message) => Log.Messages.Contains(message);

    /// <summary>Presses the close button of the full-screen ad on screen, after waiting out its countdown.</summary>
    public void CloseFullScreen(float watch = 16f)
    {
        var view = Stage.FullScreen ?? throw new InvalidOperationException("no full-screen ad");
        Run(watch);
        view.PressClose();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = culture;
        CustomAnalytics.IsAnalyticsOkToUse = false;
        AdmobMediationManager.isAD_Call = false;
        OutsideServices.ResetForTests();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
