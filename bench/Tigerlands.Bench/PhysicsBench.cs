/*
 * Compares the engine's physics step with the Jitter2 solver used directly, on the same generated
 * scene. MakeWorkload fixes body, trigger and ray positions from one seed; RunOurs and RunBare
 * each build a fresh world from them, run 60 warm-up and 600 measured frames of one step plus 300
 * rays, and reduce the samples through Summarise. Run interleaves three rounds, keeps each
 * variant's best round, prints the three results and turns two goals into the exit code. RunOurs
 * also adds its late allocations to ownSteadyBytes, which Run reads after the last round.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tigerlands.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Bench;

/// <summary>
/// 100 dynamic bodies dropped on a 600 × 600 hilly ground, 50 trigger volumes and 300 downward rays per frame.
/// Our world (height-field ground) is timed beside the bare solver on the same work (a 20,000-triangle mesh).
/// </summary>
public static class PhysicsBench
{
    const int Bodies = 100, Triggers = 50, Rays = 300, Frames = 600, Warmup = 60;
    const float Size = 600f, Dt = 0.02f;
    const int Cells = 100; // 100 × 100 cells × 2 = 20,000 triangles

    /// <summary>
    /// Both worlds sample this one function at the same grid points, and bodies and triggers are
    /// placed relative to it, so a change here alters both sides alike.
    /// </summary>
    static float Height(float x, float z) =>
        6f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 2.5f * MathF.Sin(x * 0.11f + z * 0.07f);

    struct Workload
    {
        public Vector3[] BodyPos;
        public bool[] IsBox;
        public Vector3[] TriggerPos;
        /// <summary>
        /// One origin per cast over the whole run, warm-up included: (600 + 60) × 300 = 198,000.
        /// Both runs read them in order with a running index, so the same frame casts the same rays
        /// in each.
        /// </summary>
        public Vector3[] RayOrigins; // Frames × Rays
    }

    static Workload MakeWorkload()
    {
        var rng = new Random(1234);
        var w = new Workload
        {
            BodyPos = new Vector3[Bodies],
            IsBox = new bool[Bodies],
            TriggerPos = new Vector3[Triggers],
            RayOrigins = new Vector3[(Frames + Warmup) * Rays],
        };
        // Bodies in a 60 × 60 patch so that they meet each other and the triggers.
        for (int i = 0; i < Bodies; i++)
        {
            float x = 270 + rng.NextSingle() * 60, z = 270 + rng.NextSingle() * 60;
            // Bodies start 2 to 10 units above the ground, so each has a fall and a landing before
            // it can settle. Even indices become boxes, odd ones spheres.
            w.BodyPos[i] = new Vector3(x, Height(x, z) + 2f + rng.NextSingle() * 8f, z);
            w.IsBox[i] = i % 2 == 0;
        }
        for (int i = 0; i < Triggers; i++)
        {
            float x = 270 + rng.NextSingle() * 60, z = 270 + rng.NextSingle() * 60;
            w.TriggerPos[i] = new Vector3(x, Height(x, z) + 1f, z);
        }
        for (int i = 0; i < w.RayOrigins.Length; i++)
        {
            // Origins keep 1 unit from the edges of the 600-unit ground and start at 40, above its
            // greatest possible height of 6 + 2.5 = 8.5, so a downward ray of 100 units is long
            // enough to reach the surface.
            float x = 1 + rng.NextSingle() * (Size - 2), z = 1 + rng.NextSingle() * (Size - 2);
            w.RayOrigins[i] = new Vector3(x, 40f, z);
        }
        return w;
    }

    struct Result
    {
        public double Median, P95, MedianActive, StepMedian, QueryMedian;
        public double LateBytesPerFrame;
        public double BytesPerFrame;
        public double HitsPerFrame;
        public int Sleeping;
    }

    /// <summary>
    /// Sum over all three rounds of the bytes the engine's step reports as its own in frames 300 to
    /// 599. Run wants exactly 0, so one allocation in any round misses the goal.
    /// </summary>
    static long ownSteadyBytes;

    public static int Run(string[] args)
    {
        var w = MakeWorkload();
        Console.WriteLine($"physics: {Bodies} dynamic bodies, {Triggers} triggers, {Rays} rays/frame over {Size} x {Size}; " +
                          $"{Frames} frames after {Warmup} warm-up frames; times are step + queries per frame, best of 3 rounds");
        // Three interleaved rounds; each variant keeps its best round, so that neither the first round (code
        // not yet fully compiled) nor a busy machine in one round decides the comparison.
        Result ours = default, bareMt = default, bareSt = default;
        for (int round = 0; round < 3; round++)
        {
            // The phase breakdown is printed for the last round alone, so it may describe another
            // round than the best one printed below.
            var o = RunOurs(w, round == 2);
            var m = RunBare(w, multiThread: true);
            var b = RunBare(w, multiThread: false);
            Console.WriteLine($"  round {round + 1}: medians ours {o.Median:0.000} ms, bare multi-threaded {m.Median:0.000} ms, bare 1 thread {b.Median:0.000} ms");
            ours = Best(ours, o);
            bareMt = Best(bareMt, m);
            bareSt = Best(bareSt, b);
        }
        Print("ours (height field, 1 thread)", ours);
        Print("bare Jitter2 (20k-triangle mesh, multi-threaded)", bareMt);
        Print("bare Jitter2 (20k-triangle mesh, 1 thread)", bareSt);
        bool fast = ours.Median <= 1.5;
        Console.WriteLine($"goal median <= 1.5 ms: {(fast ? "met" : "MISSED")}; " +
                          $"0 bytes per step outside the solver in the second halves: {(ownSteadyBytes == 0 ? "met" : "MISSED")}; " +
                          $"beside bare Jitter2 (1 thread): {ours.Median / bareSt.Median:0.00}x its median, " +
                          $"{ours.MedianActive / bareSt.MedianActive:0.00}x while bodies are falling");
        // Exit code 0 needs both goals; the ratios to the bare solver are information only.
        bool ok = fast && ownSteadyBytes == 0;
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Picks a whole result by its median, so all figures printed for a variant come from the same
    /// round. The default value has a median of 0 and gives way to the first result; a tie keeps
    /// the earlier one.
    /// </summary>
    static Result Best(Result a, Result b) => a.Median == 0 || b.Median < a.Median ? b : a;

    static void Print(string name, Result r)
    {
        Console.WriteLine($"  {name}");
        Console.WriteLine($"    median {r.Median:0.000} ms (step {r.StepMedian:0.000} + rays {r.QueryMedian:0.000})  p95 {r.P95:0.000} ms  " +
                          $"median of the first 100 frames {r.MedianActive:0.000} ms");
        Console.WriteLine($"    allocated {r.BytesPerFrame:0.0} B/frame overall, {r.LateBytesPerFrame:0.0} B/frame in the second half; " +
                          $"ray hits {r.HitsPerFrame:0}/frame; bodies asleep at the end {r.Sleeping}/{Bodies}");
    }

    /// <summary>
    /// Reduces per-frame samples to one Result. Percentiles are read from sorted copies: with 600
    /// frames the median is index 300 and the 95th percentile index 570. The input arrays must be
    /// in frame order, because the first 100 frames and the second half are picked by position.
    /// </summary>
    static Result Summarise(double[] ms, double[] stepMs, long[] frameBytes, long hits, int sleeping)
    {
        long bytes = frameBytes.Sum();
        // Frames 300 to 599, divided below by 600 - 300. With an odd length the middle frame falls
        // into this half, and the divisor allows for it.
        long lateBytes = frameBytes.Skip(frameBytes.Length / 2).Sum();
        var steps = stepMs.Order().ToArray();
        // The ray time is worked out frame by frame and sorted by itself, so the step and ray
        // medians need not add up to the total median.
        var queries = ms.Zip(stepMs, (a, b) => a - b).Order().ToArray();
        var active = ms.Take(100).Order().ToArray();
        var all = ms.Order().ToArray();
        return new Result
        {
            Median = all[all.Length / 2],
            P95 = all[(int)(all.Length * 0.95)],
            MedianActive = active[active.Length / 2],
            BytesPerFrame = (double)bytes / ms.Length,
            LateBytesPerFrame = (double)lateBytes / (ms.Length - ms.Length / 2),
            StepMedian = steps[steps.Length / 2],
            QueryMedian = queries[queries.Length / 2],
            HitsPerFrame = (double)hits / ms.Length,
            Sleeping = sleeping,
        };
    }

    // ---- ours ----

    static Result RunOurs(Workload w, bool report)
    {
        using var host = new GameHost();
        // Physics is stepped directly and host.Step is never called here, so the rest of the
        // host's frame loop is not in the times.
        var world = PhysicsWorld.Of(host);
        var scene = host.Scenes.Active;

        var ground = scene.CreateObject("Ground");
        var terrain = ground.AddComponent<TerrainCollider>();
        // 100 cells need 101 samples a side, stored row by row with x running fastest; a cell is
        // 600 / 100 = 6 units wide.
        int n = Cells + 1;
        var h = new float[n * n];
        float cell = Size / Cells;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z * n + x] = Height(x * cell, z * cell);
        terrain.SetHeights(h, n, n, Size, Size);

        double[] prep = new double[Frames], solve = new double[Frames], sync = new double[Frames], events = new double[Frames];
        long solverBytes = 0, ownBytes = 0;
        var bodies = new Tigerlands.Engine.Physics.RigidBody[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var o = scene.CreateObject("Body" + i);
            o.Transform.Position = w.BodyPos[i];
            if (w.IsBox[i]) o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            else o.AddComponent<SphereCollider>().Radius = 0.5f;
            bodies[i] = o.AddComponent<Tigerlands.Engine.Physics.RigidBody>();
        }
        for (int i = 0; i < Triggers; i++)
        {
            var o = scene.CreateObject("Trigger" + i);
            o.Transform.Position = w.TriggerPos[i];
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(4, 3, 4);
            b.IsTrigger = true;
        }

        var ms = new double[Frames];
        var stepMs = new double[Frames];
        var frameBytes = new long[Frames];
        long hits = 0;
        int ray = 0;
        // Negative f marks warm-up: those frames step and cast too, which moves ray on, but they
        // are left out of the samples.
        for (int f = -Warmup; f < Frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.PhysicsStep(Dt);
            long ts = Stopwatch.GetTimestamp();
            // From frame 300 on, the same half that Summarise calls late.
            if (f >= Frames / 2)
            {
                solverBytes += world.LastStep.SolverBytes;
                ownBytes += world.LastStep.OwnBytes;
            }
            if (f >= 0)
            {
                prep[f] = world.LastStep.Prepare;
                solve[f] = world.LastStep.Solver;
                sync[f] = world.LastStep.Sync;
                events[f] = world.LastStep.Events;
            }
            int frameHits = 0;
            for (int r = 0; r < Rays; r++)
                if (world.Raycast(w.RayOrigins[ray++], -Vector3.UnitY, out _, 100f)) frameHits++;
            long t1 = Stopwatch.GetTimestamp();
            // The byte counter is read outside the two time stamps, here and at the start of the
            // frame, so its cost is not timed.
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f < 0) continue;
            ms[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            stepMs[f] = (ts - t0) * 1000.0 / Stopwatch.Frequency;
            frameBytes[f] = a1 - a0;
            hits += frameHits;
        }
        int sleeping = bodies.Count(b => b.IsSleeping);
        static double Med(double[] a) { var o = a.Order().ToArray(); return o[o.Length / 2]; }
        ownSteadyBytes += ownBytes;
        if (!report) return Summarise(ms, stepMs, frameBytes, hits, sleeping);
        Console.WriteLine($"  ours, median phases of the step: prepare {Med(prep):0.000} ms, solver {Med(solve):0.000} ms, " +
                          $"sync {Med(sync):0.000} ms, triggers and callbacks {Med(events):0.000} ms");
        Console.WriteLine($"  ours, bytes allocated in the second half: {ownBytes} by our step and queries' callers, " +
                          $"{solverBytes} inside the solver (arbiters and islands as contacts change)");
        return Summarise(ms, stepMs, frameBytes, hits, sleeping);
    }

    // ---- bare solver ----

    /// <summary>Keeps triggers out of the solver and tests their candidate pairs exactly, as a game must.</summary>
    sealed class TriggerFilter(HashSet<ulong> triggerShapes) : IBroadPhaseFilter
    {
        public int Overlaps;
        /// <summary>
        /// Returning true passes the pair on to the solver, false drops it. Pairs without a trigger
        /// pass. A pair with one is dropped, so that triggers push nothing, but first gets an exact
        /// overlap test, since the tree only compares bounding boxes. Two static bodies skip the
        /// test, as neither moves.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!triggerShapes.Contains(sa.ShapeId) && !triggerShapes.Contains(sb.ShapeId)) return true;
            var ba = sa.RigidBody!;
            var bb = sb.RigidBody!;
            if (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static)
            {
                JQuaternion oa = ba.Orientation, ob = bb.Orientation;
                JVector pa = ba.Position, pb = bb.Position;
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) Overlaps++;
            }
            return false;
        }
    }

    static Result RunBare(Workload w, bool multiThread)
    {
        using var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);

        int n = Cells + 1;
        float cell = Size / Cells;
        var verts = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                verts[z * n + x] = new JVector(x * cell, Height(x * cell, z * cell), z * cell);
        var idx = new List<int>(Cells * Cells * 6);
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                // For x = 0 and z = 0 the corners are 0, 1, 101 and 102, giving triangles (0, 101,
                // 102) and (0, 102, 1) on the same 6-unit grid as the height field in RunOurs.
                int i00 = z * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                // Wound so that the faces point up.
                idx.AddRange([i00, i01, i11, i00, i11, i10]);
            }
        var mesh = new TriangleMesh(verts, idx.ToArray(), false);
        var ground = world.CreateRigidBody();
        // Preserve leaves the body's mass and inertia alone; the ground becomes static on the next
        // line and needs neither.
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;

        var bodies = new JBody[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(w.IsBox[i] ? new BoxShape(1f) : new SphereShape(0.5f));
            b.Position = w.BodyPos[i].ToJ();
            // The same damping as our default body (no linear drag, angular drag 0.05 per second).
            b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            bodies[i] = b;
        }
        var triggerShapes = new HashSet<ulong>();
        for (int i = 0; i < Triggers; i++)
        {
            var b = world.CreateRigidBody();
            var s = new BoxShape(4, 3, 4);
            b.AddShape(s);
            b.Position = w.TriggerPos[i].ToJ();
            b.MotionType = MotionType.Static;
            // The filter knows triggers by shape id alone, so each must be registered before the
            // first step; without its id a trigger would act as a solid static box.
            triggerShapes.Add(s.ShapeId);
        }
        world.BroadPhaseFilter = new TriggerFilter(triggerShapes);

        var ms = new double[Frames];
        var stepMs = new double[Frames];
        var frameBytes = new long[Frames];
        long hits = 0;
        int ray = 0;
        var down = new JVector(0, -1, 0);
        for (int f = -Warmup; f < Frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt, multiThread);
            long ts = Stopwatch.GetTimestamp();
            int frameHits = 0;
            for (int r = 0; r < Rays; r++)
                if (world.DynamicTree.RayCast(w.RayOrigins[ray++].ToJ(), down, 100f, null, null, out _, out _, out _)) frameHits++;
            long t1 = Stopwatch.GetTimestamp();
            // Counts this thread only, so allocations made on the solver's worker threads in the
            // multi-threaded run do not show here.
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f < 0) continue;
            ms[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            stepMs[f] = (ts - t0) * 1000.0 / Stopwatch.Frequency;
            frameBytes[f] = a1 - a0;
            hits += frameHits;
        }
        int sleeping = bodies.Count(b => !b.IsActive);
        return Summarise(ms, stepMs, frameBytes, hits, sleeping);
    }

    static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
