using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Level 4 headless, as the game builds it: the whole frame's simulation (components, physics, navigation,
/// animation; nothing drawn) while the pack engages a tiger standing at its spawn, then the same with a
/// hundred more wolves chasing it. Usage: gameplay [extra wolves] [types] [split]; "types" samples the
/// allocations by type, "split" repeats the stress run with one kind of wolf component switched off. Each run
/// also prints the medians of its physics step's phases, how many trigger pairs it was tracking, and its worst
/// frame after the first second against that stretch's median (the hitch figure).
/// "gameplay robots" runs the robots' fire fight instead (<see cref="RobotsBench"/>), "gameplay level6" the real
/// level 6 under fire (<see cref="Level6Bench"/>).
/// </summary>
public static class GameplayBench
{
    public static int Run(string[] args)
    {
        if (args.Contains("robots"))
        {
            RobotsBench.Run(args.Contains("types"));
            return 0;
        }
        if (args.Contains("level6"))
        {
            Level6Bench.Run();
            return 0;
        }
        int stress = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100;
        bool types = args.Contains("types");
        jitList = args.Contains("jit");
        Measure("level 4 (tiger and 4 wolves)", 0, types);
        Measure($"level 4 with {stress} more wolves chasing", stress, types);
        if (args.Contains("split"))
        {
            // Where the stress frame goes: the same run with one kind of wolf component switched off.
            Measure($"  ... animators of the wolves off", stress, false, typeof(Animator));
            Measure($"  ... navigation agents of the wolves off", stress, false, typeof(Tigerlands.Engine.Navigation.NavigationAgent));
            Measure($"  ... overhead markers of the wolves off", stress, false, typeof(OverheadMarker));
            Measure($"  ... no blood copies on bites", stress, false, typeof(EnemyHitBox));
        }
        return 0;
    }

    static bool jitList;

    static void Measure(string label, int extraWolves, bool types, Type? without = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        BusSelection.vehcileNumber = 1;
        var build = Stopwatch.StartNew();
        using (var host = new GameHost(new HostOptions { DataFolder = folder, Seed = 7, Headless = true }))
        {
            GameServices.Install(host);
            // As the game does at launch: the art and the first-use work start on workers at once.
            _ = GameplayPrewarm.Start(host);
            BuildList.Register(host.Scenes);
            var game = GameManager.Instance;
            game.Mode = 1;
            game.CurrentLevel = 4;
            game.SessionStatus = 1;
            host.Scenes.RegisterExtra("Gameplay Bench", s =>
            {
                var lm = GameplayScene.Build(s);
                if (extraWolves > 0)
                {
                    AddPack(s, lm, extraWolves);
                    // Built with the scene, so their first-use work is done while loading as the level's own is.
                    FirstUseWarmup.Run(s);
                }
            });
            host.Scenes.Load("Gameplay Bench");
            const float dt = 1 / 60f;
            host.Step(dt);
            var level = LevelManager.Instance!;
            // The stress run measures the chase, not a tiger that falls in the first seconds: it is healed to full
            // before every frame (a health of its own far above full would make a new text for every bite).
            var healed = extraWolves > 0 ? level.LionHealth : null;
            level.HideInstruction();
            if (without == typeof(EnemyHitBox))
            {
                foreach (var h in SceneObject.FindAll<EnemyHitBox>(host)) h.BloodParticles = null;
            }
            else if (without != null)
            {
                foreach (var e in SceneObject.FindAll<EnemyAIAgent>(host))
                    foreach (var c in e.Object.Components)
                        if (without.IsInstanceOfType(c)) c.Enabled = false;
            }
            Console.WriteLine($"{label}: built and started in {build.Elapsed.TotalMilliseconds:0} ms");

            const int warmup = 180, frames = 1200;
            var times = new List<double>(frames);
            // Every frame after the first second, for the hitch figure: first-use work shows there.
            const int settled = 60;
            var played = new List<double>(warmup + frames);
            int worstFrame = 0;
            long worstBytes = 0, worstJitted = 0;
            double worstJit = 0;
            int worstCollections = 0;
            double worst = 0;
            var bytes = new List<long>(frames);
            var physics = PhysicsWorld.Of(host);
            var prepare = new List<double>(frames);
            var solver = new List<double>(frames);
            var events = new List<double>(frames);
            long lastSteps = -1;
            AllocationSampler? sampler = null;
            JitListener? jits = null;
            for (int f = 0; f < warmup + frames; f++)
            {
                if (f == settled && jitList) jits = new JitListener();
                if (jits != null) jits.Frame = f;
                if (f == warmup && types) sampler = new AllocationSampler();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long m0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
                var j0 = System.Runtime.JitInfo.GetCompilationTime(true);
                int g0 = GC.CollectionCount(0);
                if (healed != null) healed.CurrentHealth = healed.StartingHealth;
                long t0 = Stopwatch.GetTimestamp();
                host.Step(dt);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (f >= settled)
                {
                    played.Add(ms);
                    if (ms > worst)
                    {
                        worst = ms;
                        worstFrame = f;
                        worstBytes = b1 - b0;
                        worstJitted = System.Runtime.JitInfo.GetCompiledMethodCount(true) - m0;
                        worstJit = (System.Runtime.JitInfo.GetCompilationTime(true) - j0).TotalMilliseconds;
                        worstCollections = GC.CollectionCount(0) - g0;
                    }
                }
                if (f < warmup) continue;
                times.Add(ms);
                bytes.Add(b1 - b0);
                // The phases of the frame's physics step (a frame at 60 Hz has none every sixth time).
                if (physics.StepCount != lastSteps)
                {
                    lastSteps = physics.StepCount;
                    prepare.Add(physics.LastStep.Prepare);
                    solver.Add(physics.LastStep.Solver);
                    events.Add(physics.LastStep.Events);
                }
            }
            sampler?.Dispose();
            jits?.Dispose();
            if (jits != null)
                foreach (var (frame, m) in jits.Methods)
                    if (frame == worstFrame) Console.WriteLine($"  compiled on the main thread in the worst frame: {m}");
            if (sampler != null)
                foreach (var (type, kb) in sampler.Top(12)) Console.WriteLine($"  sampled allocations: {kb,8} KB {type}");
            int engaged = 0;
            foreach (var e in level.enemyslit) if (e.Attacking) engaged++;
            var tiger = level.LionHealth;
            times.Sort();
            bytes.Sort();
            played.Sort();
            double playedMedian = played[played.Count / 2];
            prepare.Sort();
            solver.Sort();
            events.Sort();
            if (events.Count > 0)
                Console.WriteLine($"{label}: physics step medians: prepare {prepare[prepare.Count / 2]:0.000} ms, solver {solver[solver.Count / 2]:0.000} ms, " +
                                  $"triggers and contacts {events[events.Count / 2]:0.000} ms; {physics.TriggerOverlapCount} trigger overlaps, " +
                                  $"{physics.TriggerCandidateCount} candidate pairs in the last step");
            Console.WriteLine($"{label}: median {times[times.Count / 2]:0.000} ms per frame, 95th percentile {times[(int)(times.Count * 0.95)]:0.000} ms; " +
                              $"median {bytes[bytes.Count / 2]} bytes allocated per frame, 95th percentile {bytes[(int)(bytes.Count * 0.95)]}, mean {bytes.Average():0}; " +
                              $"{engaged}/{level.enemyslit.Count} engaged, tiger health {tiger?.CurrentHealth:0}, lost: {game.GameStatus == GameManager.Loose}");
            Console.WriteLine($"{label}: hitch {worst / playedMedian:0.0} times the median after the first second (worst frame {worstFrame + 1}: {worst:0.000} ms, {worstBytes} bytes allocated, {worstJitted} methods compiled in {worstJit:0.0} ms, {worstCollections} collections; " +
                              $"median {playedMedian:0.000} ms)");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // A ring of wolves around the clearing, each chasing the tiger from its first frame.
    static void AddPack(Scene scene, LevelManager lm, int count)
    {
        var content = lm.Levels[3].LevelObject!.Transform.Find("Content")!;
        var world = ArtLibrary.Of(scene.Host).World();
        var centre = world.Layout.WolfClearing;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2.399963f, radius = 12 + (i % 10) * 3f;
            var p = centre + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            EnemyAnimals.Wolf(scene, content, world.Terrain.OnGround(new Vector2(p.X, p.Z)));
        }
    }
}

/// <summary>The methods the runtime compiles on the calling thread while it listens, by frame (what a hitch compiles).</summary>
sealed partial class JitListener : System.Diagnostics.Tracing.EventListener
{
    readonly List<(int, string)> methods = [];
    readonly long thread = gettid();

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int gettid();

    public int Frame { get; set; }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is not ("MethodJittingStarted_V1" or "MethodJittingStarted") || e.Payload == null || e.OSThreadId != thread) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName");
        if (ns < 0 || name < 0) return;
        lock (methods) methods.Add((Frame, $"{e.Payload[ns]}::{e.Payload[name]}"));
    }

    public IReadOnlyList<(int Frame, string Method)> Methods
    {
        get { lock (methods) return [.. methods]; }
    }
}

/// <summary>Sampled allocations by type (the runtime reports one sample per ~100 KB allocated).</summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string, long> bytes = [];

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int ti = e.PayloadNames!.IndexOf("TypeName");
        int ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        var type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public IEnumerable<(string Type, long Kb)> Top(int n)
    {
        lock (bytes) return [.. bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value / 1024))];
    }
}
