/*
 * Runs three independent measurements, each on hosts of its own, and turns their verdicts into the
 * exit code: 0 when all pass, otherwise 1. FrameCost steps a scene of plain objects and
 * behaviours, RoutineCost a scene full of endless routines, and DocumentLoad writes a scene to
 * JSON and loads it repeatedly. The stepping tests warm up first, then compare this thread's
 * allocation counter before and after the timed loop.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tigerlands.Engine;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost and allocations of the engine core, routines, and the load time of a scene document.
/// Goals: at most 0.25 ms of engine work per frame for 2,000 objects (1,000 behaviours),
/// 0 bytes allocated per frame, at most 100 ms to load a 5,000-object document.
/// </summary>
public static class CoreBench
{
    /// <summary>
    /// Serves two tests: FrameCost needs its cheap update, DocumentLoad its fields, which include a
    /// reference to another object and one to an asset.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public float Speed = 1;
        public int Frames;
        public Vector3 Axis = Vector3.UnitY;
        public SceneObject? Partner;
        public Material? Look;

        protected override void OnUpdate() => Work();

        /// <summary>
        /// Keeps this a real call, so that the work timed alone in FrameCost costs about what it
        /// does inside a frame.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Work() => Frames++;
    }

    public sealed class Looper : Behaviour
    {
        /// <summary>
        /// Never ends, so the number of live routines stays constant while RoutineCost measures.
        /// </summary>
        public IEnumerator<Wait> Loop()
        {
            while (true) yield return default;
        }
    }

    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        bool ok = true;
        // The &= operator does not short-circuit, so the later tests still run and print after one
        // has failed.
        ok &= FrameCost();
        ok &= RoutineCost();
        ok &= DocumentLoad();
        Console.WriteLine(ok ? "core: all goals met" : "core: some goals missed");
        return ok ? 0 : 1;
    }

    static GameHost NewHost() => new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-bench") });

    static bool FrameCost()
    {
        using var host = NewHost();
        var scene = host.Scenes.Active;
        var spinners = new List<Spinner>();
        for (int i = 0; i < 2000; i++)
        {
            // Each tenth object becomes a root and the next nine go under the newest root, which
            // gives 200 roots with nine children each. This relies on new roots being added at the
            // end of Roots.
            var parent = i % 10 == 0 ? null : scene.Roots[^1].Transform;
            var o = scene.CreateObject($"o{i}", parent);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            if (i % 2 == 0) spinners.Add(o.AddComponent<Spinner>());
        }
        host.StepFrames(120, Dt); // warm up: first runs, JIT

        const int frames = 2000;
        // Allocated before the counter is read, so the array itself is not charged to the frames.
        var frameTimes = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            frameTimes[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The behaviours' own work, timed alone, is taken out of the frame.
        var workTimes = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < spinners.Count; i++) spinners[i].Work();
            workTimes[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The engine's share is a difference of two medians taken in separate loops, so noise
        // could push it below zero; it is clamped there.
        double frame = Median(frameTimes), work = Median(workTimes), engine = Math.Max(0, frame - work);
        double perFrameBytes = (double)allocated / frames;
        Console.WriteLine($"frame, 2,000 objects / 1,000 behaviours: median {frame:F4} ms, behaviours' own work {work:F4} ms, engine {engine:F4} ms (goal <= 0.25)");
        Console.WriteLine($"allocated per frame in steady state: {perFrameBytes:F1} bytes (goal 0)");
        // Tests the total, which is stricter than the printed average: 99 bytes over 2,000 frames
        // would print as 0.0 and still fail.
        return engine <= 0.25 && allocated == 0;
    }

    static bool RoutineCost()
    {
        using var host = NewHost();
        var scene = host.Scenes.Active;
        for (int i = 0; i < 100; i++)
        {
            var looper = scene.CreateObject($"r{i}").AddComponent<Looper>();
            // A hundred routines on each of a hundred objects, 10,000 in all.
            for (int k = 0; k < 100; k++) looper.StartRoutine(looper.Loop());
        }
        host.StepFrames(60, Dt);
        const int frames = 1000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame with {host.Routines.Count:N0} live routines: median {Median(times):F4} ms, {(double)allocated / frames:F1} bytes per frame");
        // Only allocation decides here; the time is printed without a goal.
        return allocated == 0;
    }

    static bool DocumentLoad()
    {
        var registry = new ComponentRegistry().Register<Spinner>();
        var assets = new AssetRegistry();
        var look = assets.Add(new Material("Fur"));
        var cube = assets.Add(new Mesh { Name = "Cube" });
        string json;
        using (var host = NewHost())
        {
            var scene = host.Scenes.Active;
            SceneObject? previous = null;
            for (int i = 0; i < 5000; i++)
            {
                var parent = i % 50 == 0 ? null : scene.Roots[^1].Transform;
                var o = scene.CreateObject($"o{i}", parent);
                o.Transform.LocalPosition = new Vector3(i, i % 7, -i);
                o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0, 0);
                var s = o.AddComponent<Spinner>();
                s.Speed = i;
                // Links each object to the one before it, so the document holds references across
                // the hierarchy; the first object's is null.
                s.Partner = previous;
                s.Look = look;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.Materials = [look];
                previous = o;
            }
            json = SceneDocument.Write(scene, registry);
        }

        var times = new List<double>();
        for (int run = 0; run < 7; run++)
        {
            using var host = NewHost();
            // A fresh host for each run, while the JSON and both registries are shared.
            // Registering comes before the clock starts, so only Load is timed.
            host.Scenes.RegisterExtra("Doc", SceneDocument.Builder(json, registry, assets));
            // Garbage of the earlier runs is not the load's cost.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long t0 = Stopwatch.GetTimestamp();
            host.Scenes.Load("Doc");
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Checked after the time is taken, so counting the objects does not add to it.
            if (host.Scenes.Active.AllObjects().Count() != 5000) throw new InvalidOperationException("document lost objects");
        }
        double first = times[0];
        // The cold first run is reported apart and does not affect the goal.
        double median = Median(times.Skip(1).ToArray());
        Console.WriteLine($"load of a 5,000-object scene document ({json.Length / 1024:N0} KiB): median {median:F1} ms, first (cold) {first:F1} ms (goal <= 100)");
        return median <= 100;
    }

    static double Median(double[] values)
    {
        // Sorts a copy, so the caller's order survives. For an even count it takes the upper of
        // the two middle values: index 3 of the six warm loads. The array must not be empty.
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
