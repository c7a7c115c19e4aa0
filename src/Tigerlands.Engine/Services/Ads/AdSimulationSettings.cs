using System.Text.Json;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>How loads of one kind of ad turn out: fill rate, failures, latency and revenue.</summary>
public sealed record AdFormatSimulation
{
    /// <summary>Share of answered loads that bring an ad (the rest answer "no fill").</summary>
    public double Fill { get; init; } = 0.9;

    /// <summary>Share of loads that fail with a network error before any fill.</summary>
    public double Failure { get; init; } = 0.03;

    /// <summary>Share of shows of a loaded full-screen ad that fail.</summary>
    public double ShowFailure { get; init; }

    /// <summary>Seconds of real time a load takes, from the shortest to the longest.</summary>
    public float MinLatency { get; init; } = 0.4f;
    public float MaxLatency { get; init; } = 1.6f;

    /// <summary>Revenue of one impression in millionths of the currency.</summary>
    public long MinRevenue { get; init; } = 200;
    public long MaxRevenue { get; init; } = 4000;

    internal AdFormatSimulation Read(JsonElement? e) => e is not { ValueKind: JsonValueKind.Object } ? this : new AdFormatSimulation
    {
        Fill = e.Number("fill", Fill, 0, 1),
        Failure = e.Number("failure", Failure, 0, 1),
        ShowFailure = e.Number("showFailure", ShowFailure, 0, 1),
        MinLatency = (float)Range(e, "latency", 0, MinLatency, 0, 600),
        MaxLatency = (float)Math.Max(Range(e, "latency", 1, MaxLatency, 0, 600), Range(e, "latency", 0, MinLatency, 0, 600)),
        MinRevenue = (long)Range(e, "revenue", 0, MinRevenue, 0, 1e12),
        MaxRevenue = (long)Math.Max(Range(e, "revenue", 1, MaxRevenue, 0, 1e12), Range(e, "revenue", 0, MinRevenue, 0, 1e12)),
    };

    // A pair [low, high] or one number for both.
    static double Range(JsonElement? e, string name, int index, double fallback, double min, double max)
    {
        var v = e.Child(name);
        if (v is { ValueKind: JsonValueKind.Number } n && n.TryGetDouble(out var one) && double.IsFinite(one)) return Math.Clamp(one, min, max);
        if (v is { ValueKind: JsonValueKind.Array } a && a.GetArrayLength() == 2 && a[index].ValueKind == JsonValueKind.Number
            && a[index].TryGetDouble(out var d) && double.IsFinite(d)) return Math.Clamp(d, min, max);
        return fallback;
    }
}

/// <summary>One simulated network: its start-up, its adapters, and how its ads load by kind and by unit.</summary>
public sealed record AdNetworkSimulation
{
    /// <summary>Seconds of real time from the start-up call to its completion.</summary>
    public float InitSeconds { get; init; } = 0.8f;

    /// <summary>The mediation adapters reported at start-up, in order.</summary>
    public IReadOnlyList<AdapterState> Adapters { get; init; } = [new("Tigerlands Exchange", true, "Ready")];

    /// <summary>For kinds without their own entry.</summary>
    public AdFormatSimulation Default { get; init; } = new();

    public IReadOnlyDictionary<AdFormat, AdFormatSimulation> Formats { get; init; } = new Dictionary<AdFormat, AdFormatSimulation>();

    /// <summary>Entries for single ad units, over those of their kind.</summary>
    public IReadOnlyDictionary<string, AdFormatSimulation> Units { get; init; } = new Dictionary<string, AdFormatSimulation>();

    public AdFormatSimulation For(AdFormat format, string unitId) =>
        Units.TryGetValue(unitId, out var u) ? u : Formats.TryGetValue(format, out var f) ? f : Default;

    internal static AdNetworkSimulation Read(JsonElement? e, AdNetworkSimulation fallback)
    {
        if (e is not { ValueKind: JsonValueKind.Object }) return fallback;
        var def = fallback.Default.Read(e.Child("default"));
        var formats = new Dictionary<AdFormat, AdFormatSimulation>(fallback.Formats);
        if (e.Child("formats") is { ValueKind: JsonValueKind.Object } fs)
            foreach (var p in fs.EnumerateObject())
                if (Enum.TryParse<AdFormat>(p.Name, ignoreCase: true, out var format))
                    formats[format] = (formats.TryGetValue(format, out var had) ? had : def).Read(p.Value);
        var units = new Dictionary<string, AdFormatSimulation>(StringComparer.Ordinal);
        if (e.Child("units") is { ValueKind: JsonValueKind.Object } us)
            foreach (var p in us.EnumerateObject()) units[p.Name] = def.Read(p.Value);
        var adapters = fallback.Adapters;
        if (e.Child("adapters") is { ValueKind: JsonValueKind.Array } list)
        {
            var read = new List<AdapterState>();
            foreach (var a in list.EnumerateArray())
            {
                JsonElement? item = a;
                var name = item.String("name", "");
                if (name.Length == 0) continue;
                bool ready = item.Bool("ready", true);
                read.Add(new AdapterState(name, ready, ready ? "Ready" : "Not ready"));
            }
            adapters = read;
        }
        return new AdNetworkSimulation
        {
            InitSeconds = (float)e.Number("initSeconds", fallback.InitSeconds, 0, 600),
            Adapters = adapters,
            Default = def,
            Formats = formats,
            Units = units,
        };
    }
}

/// <summary>
/// The simulated ad networks as set in the "ads" section of services.json: the two networks, how long
/// full-screen ads keep their close button away, the currency of the revenue and an optional seed.
/// </summary>
public sealed record AdSimulationSettings
{
    /// <summary>Seed of the networks' randomness; the host's seed when not set.</summary>
    public int? Seed { get; init; }

    public string Currency { get; init; } = "USD";

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseAfter { get; init; } = 5f;

    /// <summary>Seconds a rewarded ad must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    /// <summary>Seconds a rewarded interstitial must be watched.</summary>
    public float RewardedInterstitialSeconds { get; init; } = 10f;

    /// <summary>Seconds before an app-open ad's continue button appears.</summary>
    public float AppOpenCloseAfter { get; init; } = 2f;

    public AdNetworkSimulation First { get; init; } = new();

    public AdNetworkSimulation Second { get; init; } = new() { Adapters = [new("Second network", true, "Ready")] };

    /// <summary>The SDK key the second network expects (empty: any key that is not empty).</summary>
    public string SecondSdkKey { get; init; } = "";

    public AdNetworkSimulation Network(string name) => name == MediationSdk.NetworkName ? Second : First;

    /// <summary>Reads the "ads" section; what is missing or mistyped keeps its default.</summary>
    public static AdSimulationSettings From(ServicesSettings settings)
    {
        var s = settings.Section("ads");
        var d = new AdSimulationSettings();
        if (s == null) return d;
        long seed = s.Long("seed", long.MinValue, int.MinValue, int.MaxValue);
        var second = s.Child("second");
        return new AdSimulationSettings
        {
            Seed = seed == long.MinValue ? null : (int)seed,
            Currency = s.String("currency", d.Currency),
            InterstitialCloseAfter = (float)s.Number("interstitialCloseAfterSeconds", d.InterstitialCloseAfter, 0, 120),
            RewardedSeconds = (float)s.Number("rewardedSeconds", d.RewardedSeconds, 0.5, 600),
            RewardedInterstitialSeconds = (float)s.Number("rewardedInterstitialSeconds", d.RewardedInterstitialSeconds, 0.5, 600),
            AppOpenCloseAfter = (float)s.Number("appOpenCloseAfterSeconds", d.AppOpenCloseAfter, 0, 120),
            First = AdNetworkSimulation.Read(s.Child("first"), d.First),
            Second = AdNetworkSimulation.Read(second, d.Second),
            SecondSdkKey = second.String("sdkKey", d.SecondSdkKey),
        };
    }
}
