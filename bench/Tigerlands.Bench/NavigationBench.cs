/*
 * Times navigation in three parts on one generated world. Run bakes the grid from World's hills
 * and obstacles, LongPaths searches the same 40 start and goal pairs under several heuristic
 * weights, and Agents steps a headless host in which 200 agents keep asking for new paths. The
 * parts share the grid, including its HeuristicWeight, which LongPaths leaves at 1.5 for Agents.
 * Fixed random seeds repeat the same obstacles and queries from run to run; goals are printed but
 * do not affect the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Bench;

/// <summary>
/// Walkable grid over the 600 x 600 world: bake time and size, 500-unit path searches, and a frame of
/// 200 agents that each re-path once a second.
/// </summary>
public static class NavigationBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        var geometry = World(out int obstacleCount);
        var settings = NavBakeSettings.Square(600);
        var sw = Stopwatch.StartNew();
        var grid = NavGrid.Bake(geometry, settings);
        sw.Stop();
        Console.WriteLine($"bake: {grid.Width} x {grid.Depth} cells, {obstacleCount} obstacles, {grid.WalkableCells * 100.0 / (grid.Width * grid.Depth):F1}% walkable, " +
                          $"{grid.RegionCount} regions, {grid.BakedBytes / (1024.0 * 1024.0):F1} MB, {sw.Elapsed.TotalMilliseconds:F0} ms");

        LongPaths(grid);
        Agents(grid, geometry);
        return 0;
    }

    /// <summary>Rolling hills with a steep ridge, woods, rocks, buildings and long walls with gaps.</summary>
    internal static HeightFieldGeometry World(out int obstacleCount)
    {
        static float Height(float x, float z)
        {
            float h = 6f * MathF.Sin(x / 37f) * MathF.Cos(z / 53f) + 2f * MathF.Sin(x / 11f + z / 17f);
            // A ridge too steep to walk, running across the middle third with a pass in it.
            float ridge = MathF.Abs(z - 0.3f * x - 20f);
            if (ridge < 6f && MathF.Abs(x) < 200f && MathF.Abs(x - 40f) > 15f) h += (6f - ridge) * 2.5f;
            return h;
        }
        // Each Rand call takes the next number of this one sequence, so adding, removing or moving
        // a call changes every obstacle placed after it.
        var rng = new Random(42);
        var obstacles = new List<NavObstacle>();
        float Rand(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < 3000; i++)
        {
            float x = Rand(-295, 295), z = Rand(-295, 295);
            obstacles.Add(NavObstacle.Cylinder(new Vector3(x, Height(x, z) + 4, z), Rand(0.25f, 0.6f), 4));
        }
        for (int i = 0; i < 500; i++)
        {
            float x = Rand(-295, 295), z = Rand(-295, 295);
            obstacles.Add(NavObstacle.YawedBox(new Vector3(x, Height(x, z), z), new Vector3(Rand(0.5f, 2.5f), Rand(0.5f, 1.5f), Rand(0.5f, 2f)), Rand(0, 360)));
        }
        for (int i = 0; i < 60; i++)
        {
            float x = Rand(-280, 280), z = Rand(-280, 280);
            obstacles.Add(NavObstacle.YawedBox(new Vector3(x, Height(x, z) + 3, z), new Vector3(Rand(4, 12), 4, Rand(4, 10)), Rand(0, 90)));
        }
        // Long fences across the map, each with a few gaps.
        for (int i = 0; i < 16; i++)
        {
            // Rows lie 36 units apart from z = -270 to 270, each shifted by up to 5. A piece of 30
            // to 90 units is followed by a gap of 3 to 6; the piece is centred at x + len / 2 and
            // takes the ground height there. The last piece may reach past x = 300.
            float z = -270 + i * 36 + Rand(-5, 5);
            float x = -300;
            while (x < 300)
            {
                float len = Rand(30, 90);
                obstacles.Add(NavObstacle.Box(new Vector3(x + len / 2, Height(x + len / 2, z) + 1, z), new Vector3(len / 2, 2, 0.2f)));
                x += len + Rand(3, 6);
            }
        }
        obstacleCount = obstacles.Count;
        return new HeightFieldGeometry(Height, obstacles);
    }

    static void LongPaths(NavGrid grid)
    {
        var path = new NavPath();
        // Warm up the search buffers and the JIT.
        for (int i = 0; i < 60; i++)
            grid.FindPath(new Vector3(-250 + i, 0, -250), new Vector3(250, 0, 250 - i * 3), path);
        var rng = new Random(7);
        var pairs = new List<(Vector3, Vector3)>();
        // The ends lie 250 units either side of a centre that is within 30 of the origin on each
        // axis, so they are 500 apart and stay within 280 on each axis. Only connected pairs are
        // kept and the loop runs until it has 40, so the grid must hold such pairs.
        while (pairs.Count < 40)
        {
            float ang = (float)(rng.NextDouble() * Math.PI * 2);
            var c = new Vector3((float)rng.NextDouble() * 60 - 30, 0, (float)rng.NextDouble() * 60 - 30);
            var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            var (a, b) = (c - dir * 250, c + dir * 250);
            if (grid.AreConnected(a, b)) pairs.Add((a, b));
        }
        var optimal = new List<float>();
        // Weight 1 must come first: its path lengths fill optimal, and the later weights divide by
        // the entry with the same index k.
        foreach (float weight in new[] { 1f, 1.1f, 1.2f, 1.3f, 1.5f, 2f })
        {
            grid.HeuristicWeight = weight;
            var times = new List<double>();
            var expanded = new List<int>();
            int partial = 0;
            long allocated = 0;
            double lengthRatio = 0;
            for (int k = 0; k < pairs.Count; k++)
            {
                var (a, b) = pairs[k];
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                var status = grid.FindPath(a, b, path);
                long t1 = Stopwatch.GetTimestamp();
                // Read after t1, so the counter is not timed, and before the lists below are added
                // to, so their growth is not charged to the search.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (status != NavPathStatus.Complete) partial++;
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                expanded.Add(grid.LastSearchExpanded);
                if (weight == 1f) optimal.Add(path.Length);
                else lengthRatio += path.Length / optimal[k];
            }
            times.Sort();
            expanded.Sort();
            // lengthRatio sums one ratio per pair: a sum of 41.2 over 40 pairs gives 1.03, printed
            // as 3.0% longer.
            string longer = weight == 1f ? "shortest paths" : $"paths {(lengthRatio / pairs.Count - 1) * 100:F1}% longer on average";
            Console.WriteLine($"500-unit path, weight {weight:F1} ({pairs.Count} runs): median {times[times.Count / 2]:F3} ms, p90 {times[(int)(times.Count * 0.9)]:F3} ms, " +
                              $"max {times[^1]:F3} ms; median {expanded[expanded.Count / 2]} jump points; {longer}; {partial} not complete; {allocated} bytes allocated");
        }
        // The grid is shared, so the last weight tried, 2, would otherwise carry over into Agents.
        grid.HeuristicWeight = 1.5f;
        Console.WriteLine("goal: 500-unit path at most 2 ms (default: weight 1.5 for paths of 240 units and more, shortest paths up to 60 units)");
    }

    /// <summary>Sends its agent to a random point near it once a second.</summary>
    sealed class Wanderer : Behaviour
    {
        public NavigationAgent Agent = null!;
        public NavGrid Grid = null!;
        public Random Rng = null!;
        public double Next;

        protected override void OnUpdate()
        {
            if (Time.GameSeconds < Next) return;
            // Adding 1 to the old due time, not to the current time, keeps each agent's own place
            // within the second. If no point is found, the agent is given no new destination and
            // tries again a second later.
            Next += 1;
            if (Grid.TryRandomPoint(Agent.NextPosition, 40, Rng, out var p)) Agent.SetDestination(p);
        }
    }

    /// <summary>
    /// Does no work; it only gives the host's loop a system to visit, so that the baseline shows
    /// the loop's own allocations.
    /// </summary>
    sealed class EmptySystem : IEngineSystem
    {
        public FrameSlot Slot => FrameSlot.Behaviours;
    }

    sealed class Idle : Behaviour
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
    }

    /// <summary>What the host's own frame loop allocates with one system and as many updating behaviours.</summary>
    static double HostLoopBytesPerFrame(int behaviours, float dt)
    {
        using var host = new GameHost(new HostOptions { Headless = true });
        host.AddSystem(new EmptySystem());
        for (int i = 0; i < behaviours; i++) new SceneObject("idle", host.Scenes.Active).AddComponent<Idle>();
        for (int f = 0; f < 120; f++) host.Step(dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1200; f++) host.Step(dt);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 1200.0;
    }

    static void Agents(NavGrid grid, INavigationGeometry geometry)
    {
        const int count = 200;
        const float dt = 1f / 60f;
        using var host = new GameHost(new HostOptions { Headless = true });
        var nav = NavigationSystem.Of(host);
        nav.SetGrid(host.Scenes.Active, grid);
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            grid.TryRandomPoint(Vector3.Zero, 280, rng, out var at);
            var o = new SceneObject("agent " + i, host.Scenes.Active);
            o.Transform.Position = at;
            var agent = o.AddComponent<NavigationAgent>();
            agent.Speed = 3 + (i % 5) * 0.5f;
            var w = o.AddComponent<Wanderer>();
            w.Agent = agent;
            w.Grid = grid;
            w.Rng = rng;
            // Spreads the first requests over one second: agent 50 of 200 starts at 0.25 s, which
            // comes to about 3 requests per frame at 60 frames a second.
            w.Next = (double)i / count;
        }
        for (int f = 0; f < 1800; f++) host.Step(dt);
        const int frames = 1200;
        var times = new double[frames];
        int pendingMax = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            times[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            pendingMax = Math.Max(pendingMax, nav.PendingPaths);
        }
        // Taken before the LINQ count and the baseline run below, which allocate on this thread
        // too.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int moving = nav.Agents.Count(a => a.HasPath);
        // Sorting gives up the frame order; the median, p90 and p99 are then indices 600, 1080 and
        // 1188 of 1200, and the last entry is the maximum.
        Array.Sort(times);
        double baseline = HostLoopBytesPerFrame(count, dt);
        Console.WriteLine($"{count} agents re-pathing once a second, 60 frames/s ({frames} frames): frame median {times[frames / 2]:F3} ms, p90 {times[(int)(frames * 0.9)]:F3} ms, " +
                          $"p99 {times[(int)(frames * 0.99)]:F3} ms, max {times[^1]:F3} ms; {alloc / (double)frames:F1} bytes allocated per frame " +
                          $"(the host's frame loop alone, with an empty system in place of navigation: {baseline:F1}), {GC.CollectionCount(0) - gcBefore} collections; " +
                          $"at most {pendingMax} paths waiting at a frame's end; {moving} moving at the end (goal: at most 1.5 ms per frame)");
    }
}
