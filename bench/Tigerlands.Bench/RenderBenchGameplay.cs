using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost of the real gameplay scene at 1280x720 with shadows, each view against the one-mesh limit
/// (<see cref="OneMeshLimit"/>, at the view's triangle count) drawn in turns with it, a few frames each, so
/// both meet the same load on a shared machine.
/// Story level 1 with its panel closed, the player and the camera moved through five places of the world
/// (den, ford, farm, forest, outpost), three headings each, then running away from the den; then level 4 in
/// play behind its own follow camera and HUD. <c>--breakdown</c> adds the triangles near the camera and drawn
/// by world part, <c>--screenshots DIR</c> a picture per view.
/// </summary>
public static class RenderBenchGameplay
{
    const int Settle = 12, PerView = 36, Headings = 3, Block = 4, LevelStartFrames = 20;

    /// <summary>A view may cost at most this many times the one-mesh limit.</summary>
    const double Goal = 2.0;

    public static int Run(string[] args)
    {
        if (!RaylibPlatform.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render bench: {reason} (run it under xvfb-run)");
            return 3;
        }
        string? shots = null;
        bool breakdown = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--breakdown": breakdown = true; break;
                default:
                    Console.Error.WriteLine($"render bench: unknown option '{args[i]}' (known: --screenshots FOLDER, --breakdown)");
                    return 2;
            }
        }
        Log.ToConsole = false;
        using var host = new GameHost(new HostOptions { Headless = false, Seed = 7 });
        BuildList.Register(host.Scenes);
        using var limit = new OneMeshLimit();
        var probe = new Probe(host, limit, shots, breakdown);
        var options = new PlatformOptions
        {
            VSync = false,
            Title = "Tigerlands render bench",
            Frames = 0,
            Installers =
            [
                h => RaylibInterface.Install(h),
                h => MinimapPainter.Install(h),
                GameServices.Install,
                h => h.AddSystem(probe),
            ],
            Start = h => BuildList.Start(h, BuildList.Gameplay),
        };
        int code = RaylibPlatform.Run(host, options);
        if (code != 0) return code;
        probe.Report();
        return 0;
    }

    readonly record struct Sample(double Frame, double Cpu, RenderSnapshot R);

    readonly record struct RenderSnapshot(int Tris, int Draws, int ShadowTris, int ShadowDraws, int Bakes, double Gather, double Shadow, double Submit, double Overlay, double Swap)
    {
        public static RenderSnapshot Of(RenderStats s) =>
            new(s.Triangles, s.DrawCalls, s.ShadowTriangles, s.ShadowDrawCalls, s.ShadowBakes, s.GatherMs, s.ShadowMs, s.SubmitMs, s.OverlayMs, s.SwapMs);

        public double RenderMs => Gather + Shadow + Submit + Overlay + Swap;
    }

    sealed class Place(string name, Vector3 at)
    {
        public readonly string Name = name;
        public readonly Vector3 At = at;
        public readonly List<Sample> Samples = [];
        public readonly List<double> LimitFrames = [];
        public readonly List<double> LimitCpu = [];
        public readonly List<double> LimitDraws = [];
        /// <summary>Managed bytes the frame thread allocated in each frame of the view.</summary>
        public readonly List<long> Bytes = [];
        /// <summary>Level 4 as played: its own follow camera, nothing moved by the bench.</summary>
        public bool InPlay => Name == "level 4";
    }

    enum Phase { StartingLevel, View, Done }

    /// <summary>What a frame drew: nothing measured, the view, or the one-mesh limit.</summary>
    enum Drew { Nothing, View, Limit }

    sealed class Probe(GameHost host, OneMeshLimit limit, string? shots, bool breakdown) : IEngineSystem
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly List<Place> places = [];
        double last, lastCpu, limitDrawMs;
        long lastBytes;
        int place, inPhase, waited, limitTriangles;
        Drew drawing;
        Phase phase = Phase.StartingLevel;
        LevelManager? level;

        public FrameSlot Slot => FrameSlot.Overlays;

        RaylibRenderer Renderer => host.Get<RaylibRenderer>();

        public void FrameStart()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double dt = now - last;
            last = now;
            // processor time of every thread (the rasteriser's too): the work of a frame, whatever else the machine runs
            double cpuNow = Environment.CpuUsage.TotalTime.TotalMilliseconds, cpu = cpuNow - lastCpu;
            lastCpu = cpuNow;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - lastBytes;
            // the time since the last frame start is the last frame's: file it with what that frame drew
            if (place < places.Count)
            {
                var p = places[place];
                if (drawing == Drew.View)
                {
                    p.Samples.Add(new Sample(dt, cpu, RenderSnapshot.Of(RenderWorld.Of(host).Stats)));
                    p.Bytes.Add(bytes);
                }
                else if (drawing == Drew.Limit)
                {
                    p.LimitFrames.Add(dt);
                    p.LimitCpu.Add(cpu);
                    p.LimitDraws.Add(limitDrawMs);
                }
            }
            drawing = Drew.Nothing;
            // what the bench files here (its lists growing) is left out of the next frame's bytes
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void AfterLateUpdate(float dt)
        {
            if (phase == Phase.StartingLevel) StartLevel();
            else if (phase == Phase.View) View();
        }

        /// <summary>Waits for the level to start, closes its panel, then lays out the places it is seen from.</summary>
        void StartLevel()
        {
            var lm = LevelManager.Instance;
            if (lm?.PlayerMain == null || ReferenceEquals(lm, level)) return;
            if (++waited < LevelStartFrames) return;
            waited = 0;
            lm.HideInstruction();
            if (level == null)
            {
                var layout = GameplayWorld.Art(host).Layout;
                places.AddRange([
                    new("den", layout.DenEntrance), new("ford", layout.RiverFord), new("farm", layout.Level(3).Center),
                    new("forest", layout.WolfClearing), new("outpost", layout.Level(6).Center), new("running", layout.DenEntrance),
                    new("level 4", default),
                ]);
            }
            level = lm;
            phase = Phase.View;
            inPhase = 0;
        }

        void View()
        {
            var p = places[place];
            inPhase++;
            int perHeading = Settle + 2 * PerView;
            if (inPhase > perHeading * Headings)
            {
                if (breakdown) Breakdown(p.Name);
                Renderer.DrawScene = true;
                NextPlace();
                return;
            }
            int heading = (inPhase - 1) / perHeading, k = (inPhase - 1) % perHeading - Settle;
            // after settling, turns of a few frames: the view, then the limit; the first frame of a turn is not measured
            bool limitTurn = k >= 0 && k / Block % 2 == 1;
            if (k >= 0 && k % Block != 0) drawing = limitTurn ? Drew.Limit : Drew.View;
            if (k >= 0 && !limitTurn && p.Samples.Count > 0) limitTriangles = p.Samples[^1].R.Tris;
            Renderer.DrawScene = !limitTurn;
            if (shots != null && k == 2 * PerView - 2 * Block + 1)
            {
                Directory.CreateDirectory(shots);
                Renderer.CapturePath = Path.Combine(shots, $"{p.Name.Replace(' ', '-')}-{heading}.png");
            }
            if (p.InPlay) return;
            var lm = LevelManager.Instance!;
            var terrain = GameplayWorld.Art(host).Terrain;
            var at = p.At;
            float yaw = heading * MathF.Tau / Headings + 0.4f;
            var fwd = new Vector3(MathF.Sin(yaw), 0, -MathF.Cos(yaw));
            // crossed at a run, about 10 units a second at 30 frames a second
            if (p.Name == "running") at += fwd * ((inPhase - 1) % perHeading * 0.33f);
            at.Y = terrain.HeightAt(at.X, at.Z);
            lm.PlayerMain!.Transform.Position = at;
            lm.PlayerMain.Transform.Rotation = MathUtil.LookRotation(fwd, Vector3.UnitY);
            var cam = RenderWorld.Of(host).MainCamera;
            if (cam == null) return;
            var eye = at - fwd * 9f + new Vector3(0, 4.5f, 0);
            eye.Y = MathF.Max(eye.Y, terrain.HeightAt(eye.X, eye.Z) + 1.5f);
            cam.Transform.Position = eye;
            cam.Transform.LookAt(at + new Vector3(0, 1f, 0) + fwd * 6f);
        }

        void NextPlace()
        {
            inPhase = 0;
            place++;
            if (place >= places.Count)
            {
                phase = Phase.Done;
                host.Quit();
                return;
            }
            if (places[place].InPlay)
            {
                // level 4 as the level select starts it
                var game = GameManager.Instance;
                game.CurrentLevel = 4;
                game.SessionStatus = 1;
                phase = Phase.StartingLevel;
                host.Scenes.Load(BuildList.Gameplay);
            }
        }

        public void Render()
        {
            if (phase != Phase.View || Renderer.DrawScene) return;
            long t0 = Stopwatch.GetTimestamp();
            limit.DrawFrame(limitTriangles);
            limitDrawMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        void Breakdown(string placeName)
        {
            var camera = RenderWorld.Of(host).MainCamera!;
            var cam = camera.Transform.Position;
            var frustum = Frustum.FromMatrix(camera.ViewProjection(1280f / 720f));
            var rows = new Dictionary<string, (int near, int mid, int far, int drawn)>();
            foreach (var r in RenderWorld.Of(host).Renderers)
            {
                if (r.Mesh == null) continue;
                var b = r.WorldBounds;
                float d = Vector3.Distance(cam, b.Center) - b.Extents.Length();
                var t = r.Transform;
                while (t.Parent?.Parent != null) t = t.Parent;
                string key = (t.Parent == null ? "" : t.Parent.Object.Name + "/") + t.Object.Name.Split('_')[0];
                var v = rows.GetValueOrDefault(key);
                int tris = r.Mesh.Indices.Length / 3;
                if (d < 40) v.near += tris; else if (d < 120) v.mid += tris; else if (d < 245) v.far += tris;
                // what the renderer draws of it: inside the view and its cull distance, the far mesh beyond its distance
                float limitDistance = r.CullDistance > 0 ? MathF.Min(r.CullDistance, 245f) : 245f;
                if (r.IsActiveAndEnabled && d <= limitDistance && frustum.Intersects(b))
                    v.drawn += (r.FarMesh != null && d > r.FarDistance ? r.FarMesh : r.Mesh).Indices.Length / 3;
                rows[key] = v;
            }
            Console.WriteLine($"-- {placeName}: triangles within 40 / 40-120 / 120-245 units, and drawn from here");
            foreach (var (k, v) in rows.OrderByDescending(x => x.Value.drawn).Take(14)) Console.WriteLine($"   {k,-40} {v.near,7} {v.mid,7} {v.far,7} {v.drawn,7}");
            var plan = Renderer.Plan;
            Console.WriteLine($"   draws of the last planned frame: {plan.Opaque.Count} opaque batches, {plan.Transparent.Count} transparent, " +
                              $"{plan.Opaque.Triangles} triangles on {plan.Opaque.Active.Sum(b => b.Mesh.Positions.Length * b.Count)} vertices; by material (batches, instanced, members, triangles)");
            foreach (var g in plan.Opaque.Active.GroupBy(b => b.Material.Name).OrderByDescending(g => g.Count()).Take(12))
                Console.WriteLine($"   {g.Key,-40} {g.Count(),4} {g.Count(b => b.Instanced),4} {g.Sum(b => b.Count),5} {g.Sum(b => b.Triangles),7}");
        }

        static double Q(List<double> l, double q)
        {
            if (l.Count == 0) return 0;
            var c = l.OrderBy(x => x).ToList();
            return c[Math.Min(c.Count - 1, (int)(c.Count * q))];
        }

        static double Median(List<double> l) => Q(l, 0.5);

        public void Report()
        {
            static string Line(List<Sample> s)
            {
                double Med(Func<RenderSnapshot, double> g) => Median(s.Select(x => g(x.R)).ToList());
                return $"{Med(r => r.Tris),6:0} tris {Med(r => r.Draws),4:0} draws, shadow {Med(r => r.ShadowTris),6:0} tris {Med(r => r.ShadowDraws),4:0} draws ({s.Average(x => x.R.Bakes) * 100:0}% bakes)" +
                       $" | cpu gather {Med(r => r.Gather):0.00} shadow {Med(r => r.Shadow):0.00} submit {Med(r => r.Submit):0.00} overlay {Med(r => r.Overlay):0.00} swap {Med(r => r.Swap):0.00}";
            }
            Console.WriteLine($"render: 1280x720 with shadows; level 1 from five places ({Headings} headings x {PerView} frames), running, then level 4 in play;");
            Console.WriteLine($"  each view in turns of {Block} frames with one mesh of its triangle count drawn with the default shader, goal at most {Goal:0.0} times");
            Console.WriteLine($"  {"view",-8} {"frame",7} {"limit",7} {"ratio",6} | {"render",7} {"limit",7} {"ratio",6} | {"cpu",7} {"limit",7} {"ratio",6} | p95 frame");
            int over = 0;
            foreach (var p in places)
            {
                if (p.Samples.Count == 0) continue;
                double frame = Median(p.Samples.Select(s => s.Frame).ToList()), limitFrame = Median(p.LimitFrames);
                double render = Median(p.Samples.Select(s => s.R.RenderMs).ToList()), limitRender = Median(p.LimitDraws);
                double ratio = limitFrame > 0 ? frame / limitFrame : 0;
                if (ratio > Goal) over++;
                double cpu = Median(p.Samples.Select(s => s.Cpu).ToList()), limitCpu = Median(p.LimitCpu);
                Console.WriteLine($"  {p.Name,-8} {frame,7:0.0} {limitFrame,7:0.0} {ratio,6:0.00} | {render,7:0.0} {limitRender,7:0.0} {(limitRender > 0 ? render / limitRender : 0),6:0.00} | " +
                                  $"{cpu,7:0.0} {limitCpu,7:0.0} {(limitCpu > 0 ? cpu / limitCpu : 0),6:0.00} | {Q(p.Samples.Select(s => s.Frame).ToList(), 0.95),6:0.0} ms");
            }
            Console.WriteLine($"  (ms, medians: the frame, the render phase, and processor time of all threads; limit at the view's triangle count; {over} view(s) over the goal on frames)");
            foreach (var p in places)
                if (p.Samples.Count > 0) Console.WriteLine($"  {p.Name,-8} {Line(p.Samples)}");
            Console.WriteLine("  managed bytes allocated per frame of the views, mean (the bench's own filing left out): " +
                              string.Join(", ", places.Where(p => p.Bytes.Count > 0).Select(p => $"{p.Name} {p.Bytes.Average():0}")));
        }
    }
}
