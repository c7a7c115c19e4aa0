using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost of the real gameplay scene at 1280x720 with shadows: story level 1 with its panel closed,
/// the player and the follow camera's pose moved through five places of the world (den, ford, farm,
/// forest, outpost), three headings each, then running away from the den. Prints the frame and the renderer's phases per place and overall;
/// <c>--breakdown</c> adds the triangles near the camera and drawn by world part, <c>--screenshots DIR</c> a picture per view.
/// </summary>
public static class RenderBenchGameplay
{
    const int Settle = 12, PerView = 36, Headings = 3;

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
                    Console.Error.WriteLine($"render gameplay bench: unknown option '{args[i]}' (known: --screenshots FOLDER, --breakdown)");
                    return 2;
            }
        }
        Log.ToConsole = false;
        using var host = new GameHost(new HostOptions { Headless = false, Seed = 7 });
        BuildList.Register(host.Scenes);
        var probe = new Probe(host, shots, breakdown);
        var options = new PlatformOptions
        {
            VSync = false,
            Title = "Tigerlands render bench (gameplay)",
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

    readonly record struct Sample(double Frame, RenderSnapshot R);

    readonly record struct RenderSnapshot(int Tris, int Draws, int ShadowTris, int ShadowDraws, int Bakes, double Gather, double Shadow, double Submit, double Overlay, double Swap)
    {
        public static RenderSnapshot Of(RenderStats s) =>
            new(s.Triangles, s.DrawCalls, s.ShadowTriangles, s.ShadowDrawCalls, s.ShadowBakes, s.GatherMs, s.ShadowMs, s.SubmitMs, s.OverlayMs, s.SwapMs);
    }

    sealed class Probe(GameHost host, string? shots, bool breakdown) : IEngineSystem
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly List<(string place, List<Sample> samples)> places = [];
        (string name, Vector3 at)[] stations = [];
        double last;
        int frame = -1, view, inView;
        bool started;

        public FrameSlot Slot => FrameSlot.Overlays;

        public void FrameStart()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double dt = now - last;
            last = now;
            if (!started) return;
            if (inView > Settle && inView <= Settle + PerView)
                places[view / Headings].samples.Add(new Sample(dt, RenderSnapshot.Of(RenderWorld.Of(host).Stats)));
        }

        public void AfterLateUpdate(float dt)
        {
            var lm = LevelManager.Instance;
            if (lm?.PlayerMain == null) return;
            if (!started)
            {
                // wait for the level to start, then close its panel
                if (++frame < 20) return;
                lm.HideInstruction();
                var layout = GameplayWorld.Art(host).Layout;
                stations =
                [
                    ("den", layout.DenEntrance), ("ford", layout.RiverFord), ("farm", layout.Level(3).Center),
                    ("forest", layout.WolfClearing), ("outpost", layout.Level(6).Center), ("running", layout.DenEntrance),
                ];
                foreach (var s in stations) places.Add((s.name, []));
                started = true;
                inView = 0;
                view = 0;
            }
            if (inView > Settle + PerView)
            {
                if (shots != null)
                {
                    Directory.CreateDirectory(shots);
                    host.Get<RaylibRenderer>().CapturePath = Path.Combine(shots, $"{stations[view / Headings].name}-{view % Headings}.png");
                }
                if (breakdown && view % Headings == 0) Breakdown(stations[view / Headings].name);
                view++;
                inView = 0;
                if (view >= stations.Length * Headings)
                {
                    host.Quit();
                    return;
                }
            }
            inView++;
            var (name, at) = stations[view / Headings];
            var terrain = GameplayWorld.Art(host).Terrain;
            float yaw = (view % Headings) * MathF.Tau / Headings + 0.4f;
            var fwd = new Vector3(MathF.Sin(yaw), 0, -MathF.Cos(yaw));
            // the last place is crossed at a run, about 10 units a second at 30 frames a second
            if (name == "running") at += fwd * (inView * 0.33f);
            at.Y = terrain.HeightAt(at.X, at.Z);
            lm.PlayerMain.Transform.Position = at;
            lm.PlayerMain.Transform.Rotation = MathUtil.LookRotation(fwd, Vector3.UnitY);
            var cam = RenderWorld.Of(host).MainCamera;
            if (cam == null) return;
            var eye = at - fwd * 9f + new Vector3(0, 4.5f, 0);
            eye.Y = MathF.Max(eye.Y, terrain.HeightAt(eye.X, eye.Z) + 1.5f);
            cam.Transform.Position = eye;
            cam.Transform.LookAt(at + new Vector3(0, 1f, 0) + fwd * 6f);
        }

        void Breakdown(string place)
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
                float limit = r.CullDistance > 0 ? MathF.Min(r.CullDistance, 245f) : 245f;
                if (r.IsActiveAndEnabled && d <= limit && frustum.Intersects(b))
                    v.drawn += (r.FarMesh != null && d > r.FarDistance ? r.FarMesh : r.Mesh).Indices.Length / 3;
                rows[key] = v;
            }
            Console.WriteLine($"-- {place}: triangles within 40 / 40-120 / 120-245 units, and drawn from here");
            foreach (var (k, v) in rows.OrderByDescending(x => x.Value.drawn).Take(14)) Console.WriteLine($"   {k,-40} {v.near,7} {v.mid,7} {v.far,7} {v.drawn,7}");
        }

        public void Report()
        {
            static double Q(List<double> l, double q) { if (l.Count == 0) return 0; var c = l.OrderBy(x => x).ToList(); return c[Math.Min(c.Count - 1, (int)(c.Count * q))]; }
            static string Line(List<Sample> s)
            {
                var f = s.Select(x => x.Frame).ToList();
                double Med(Func<RenderSnapshot, double> g) => Q(s.Select(x => g(x.R)).ToList(), 0.5);
                return $"median {Q(f, 0.5),6:0.0} ms  p95 {Q(f, 0.95),6:0.0} ms | {Med(r => r.Tris),6:0} tris {Med(r => r.Draws),4:0} draws, shadow {Med(r => r.ShadowTris),6:0} tris {Med(r => r.ShadowDraws),4:0} draws ({s.Average(x => x.R.Bakes) * 100:0}% bakes)" +
                       $" | cpu gather {Med(r => r.Gather):0.00} shadow {Med(r => r.Shadow):0.00} submit {Med(r => r.Submit):0.00} overlay {Med(r => r.Overlay):0.00} swap {Med(r => r.Swap):0.00}";
            }
            Console.WriteLine($"render gameplay: level 1, 1280x720 with shadows, {Headings} headings x {PerView} frames per place");
            foreach (var (place, s) in places) Console.WriteLine($"  {place,-8} {Line(s)}");
            Console.WriteLine($"  {"all",-8} {Line(places.SelectMany(p => p.samples).ToList())}");
        }
    }
}
