using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>How one load turns out.</summary>
internal readonly record struct AdLoadOutcome(float Latency, AdFailure? Failure, long Revenue);

/// <summary>A call waiting for its time: a plain action, or a shared handler with the state it is about.</summary>
internal readonly record struct Scheduled(double Due, long Order, Action? Call, Action<object, int>? Handler, object? State, int Argument)
{
    public void Run()
    {
        if (Call != null) Call();
        else Handler!(State!, Argument);
    }
}

/// <summary>
/// The clock, the dice and the mailbox of the simulated networks. Loads take real time (they go on while the
/// game is frozen) and their outcome comes from the settings and a seeded random sequence, so a run with the
/// same seed and the same calls turns out the same. Every SDK event is raised from here on the main thread,
/// after the frame updates and routines, never from inside the call that caused it.
/// </summary>
public sealed class AdSimulator : IEngineSystem
{
    readonly GameHost host;
    readonly List<Scheduled> due = [];
    readonly List<Scheduled> ready = [];
    bool delivering;
    // Kept for the whole session: room for the loads of a long one, so its retries do not grow it.
    readonly List<AdLoadRecord> loads = new(1024);
    long order;

    AdSimulator(GameHost host, AdSimulationSettings settings)
    {
        this.host = host;
        Settings = settings;
        Random = new Random(settings.Seed ?? host.Options.Seed);
    }

    /// <summary>The simulator of <paramref name="host"/>, set up from its services' settings on first use.</summary>
    public static AdSimulator Of(GameHost host) =>
        host.TryGet<AdSimulator>() ?? host.AddSystem(new AdSimulator(host, AdSimulationSettings.From(ServicesSettings.Of(host))));

    /// <summary>Replaces the simulator of <paramref name="host"/> with one of the given settings (before any ad is made).</summary>
    public static AdSimulator Install(GameHost host, AdSimulationSettings settings)
    {
        if (host.TryGet<AdSimulator>() != null) throw new InvalidOperationException("the ad simulator of this host is already running");
        return host.AddSystem(new AdSimulator(host, settings));
    }

    public FrameSlot Slot => FrameSlot.Services;

    public GameHost Host => host;

    public AdSimulationSettings Settings { get; }

    public Random Random { get; }

    /// <summary>Every load asked of either network, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => loads;

    /// <summary>
    /// When set, decides how each load ends instead of the dice (null: filled); latency and revenue still come
    /// from the settings. For scripted runs.
    /// </summary>
    public Func<AdLoadRecord, AdFailure?>? Outcome { get; set; }

    /// <summary>Events waiting to be raised.</summary>
    public int Pending => due.Count;

    double Now => host.Time.RealSeconds;

    /// <summary>Runs <paramref name="call"/> on the main thread after <paramref name="seconds"/> of real time (at the earliest the next delivery).</summary>
    internal void After(double seconds, Action call) => due.Add(new Scheduled(Now + Math.Max(0, seconds), order++, call, null, null, 0));

    /// <summary>
    /// Runs <paramref name="handler"/>(<paramref name="state"/>, <paramref name="argument"/>) after <paramref name="seconds"/>:
    /// a handler made once and its state kept by the caller, so that scheduling allocates nothing.
    /// </summary>
    internal void After(double seconds, Action<object, int> handler, object state, int argument = 0) =>
        due.Add(new Scheduled(Now + Math.Max(0, seconds), order++, null, handler, state, argument));

    /// <summary>Runs <paramref name="call"/> at the next delivery.</summary>
    internal void Post(Action call) => After(0, call);

    internal void RecordLoad(string network, AdFormat format, string unitId, IReadOnlyDictionary<string, string>? extras) =>
        loads.Add(new AdLoadRecord(network, format, unitId, extras ?? NoExtras, Now));

    static readonly IReadOnlyDictionary<string, string> NoExtras = System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty;

    // The dice's failures carry nothing of the load they end: one of each serves every load.
    static readonly AdFailure NetworkFailure = new(AdFailure.NetworkError, "Network error: the ad server did not answer");
    static readonly AdFailure NoFillFailure = new(AdFailure.NoFill, "No fill: no ad to show for this request");

    internal AdLoadOutcome DecideLoad(string network, AdFormat format, string unitId)
    {
        var s = Settings.Network(network).For(format, unitId);
        float latency = s.MinLatency + (float)Random.NextDouble() * (s.MaxLatency - s.MinLatency);
        AdFailure? failure = null;
        if (Random.NextDouble() < s.Failure) failure = NetworkFailure;
        else if (Random.NextDouble() >= s.Fill) failure = NoFillFailure;
        long revenue = s.MinRevenue + (long)(Random.NextDouble() * (s.MaxRevenue - s.MinRevenue));
        if (Outcome != null && loads.Count > 0) failure = Outcome(loads[^1]);
        return new AdLoadOutcome(latency, failure, revenue);
    }

    internal bool DecideShowFails(string network, AdFormat format, string unitId) =>
        Random.NextDouble() < Settings.Network(network).For(format, unitId).ShowFailure;

    void IEngineSystem.AfterUpdate(float deltaTime) => Deliver();

    /// <summary>Raises every event that is due, in the order they were scheduled; events raised meanwhile wait for the next frame.</summary>
    public void Deliver()
    {
        if (due.Count == 0) return;
        double now = Now + 1e-9;
        // A handler that delivers again gets a list of its own: the outer pass is still reading this one.
        bool outer = !delivering;
        var batch = outer ? ready : [];
        batch.Clear();
        for (int i = due.Count - 1; i >= 0; i--)
        {
            if (due[i].Due > now) continue;
            batch.Add(due[i]);
            due.RemoveAt(i);
        }
        if (batch.Count == 0) return;
        batch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        delivering = true;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i].Run();
                }
                catch (Exception e)
                {
                    Log.Error("An ad event handler failed: " + e);
                }
            }
        }
        finally
        {
            if (outer)
            {
                delivering = false;
                ready.Clear();
            }
        }
    }

    void IEngineSystem.Shutdown() => due.Clear();
}
