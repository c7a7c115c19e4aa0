/*
 * Opens a window, runs a fixed number of frames of a herd scene and prints how long frames took
 * and what was drawn. Run registers Build as the scene and adds a Probe to the host as a system;
 * the platform loop then drives both. In each frame the probe's FrameStart books the previous
 * interval and moves the camera, and FrameEnd copies the renderer's counters. Report reads these
 * lists once the loop has ended with code 0.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game.Art;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost of the animals alone at 1280x720 with shadows: every species four times in a grid on flat
/// ground, each cycling through its clips, the camera circling the herd so some are near and some beyond
/// the far-version distance. Prints the frame time and what the renderer drew.
/// </summary>
public static class RenderBenchAnimals
{
    const int Warmup = 60, Measured = 300;

    public static int Run(string[] args)
    {
        // The window check comes before the arguments are read, so a machine without a display
        // returns 3 even for an unknown option, which otherwise returns 2.
        if (!RaylibPlatform.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render bench: {reason} (run it under xvfb-run)");
            return 3;
        }
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"render animals bench: unknown option '{args[0]}'");
            return 2;
        }
        Log.ToConsole = false;
        using var host = new GameHost(new HostOptions { Headless = false, Seed = 7 });
        // Start loads scene 0, which is this one because nothing else is registered before it.
        host.Scenes.Register("animals", Build);
        var probe = new Probe(host);
        var options = new PlatformOptions
        {
            VSync = false,
            Title = "Tigerlands render bench (animals)",
            Frames = Warmup + Measured,
            Installers = [h => h.AddSystem(probe)],
            Start = h => h.Scenes.Load(0),
        };
        int code = RaylibPlatform.Run(host, options);
        if (code != 0) return code;
        probe.Report();
        return 0;
    }

    static void Build(Scene scene)
    {
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-45f, 30f, 0f));
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        var settings = scene.CreateObject("Settings").AddComponent<RenderSettings>();
        settings.Sun = sun;
        settings.ShadowDistance = 40f;
        scene.CreateObject("Camera").AddComponent<Camera>().Tag = Camera.MainTag;
        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        var gb = new MeshBuilder();
        Shapes.Box(gb, new Vector3(0, -0.05f, 0), new Vector3(120, 0.1f, 120));
        ground.Mesh = gb.ToMesh("Ground");
        ground.Material = new Material("ground") { Color = Color.FromHex(0x5A8A3A) };

        var art = ArtLibrary.Of(scene.Host);
        // Kept as delegates so that each pass of the loop below creates a new animal instead of
        // reusing one.
        Func<SceneObject>[] makers =
        [
            () => AnimalArt.Tiger(scene, art), () => AnimalArt.Tigress(scene, art), () => AnimalArt.Cub(scene, art),
            () => AnimalArt.Horse(scene, art), () => AnimalArt.Deer(scene, art), () => AnimalArt.Stag(scene, art),
            () => AnimalArt.Wolf(scene, art), () => AnimalArt.Boar(scene, art), () => AnimalArt.Dragon(scene, art),
        ];
        int n = 0;
        for (int copy = 0; copy < 4; copy++)
            foreach (var make in makers)
            {
                var o = make();
                // Six columns 5 units apart, centred on the origin; the integer division gives the
                // row. For n = 7 that is column 1, row 1, so x and z are both -7.5. The 36 animals
                // fill six rows exactly.
                o.Transform.Position = new Vector3((n % 6 - 2.5f) * 5f, 0, (n / 6 - 2.5f) * 5f);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * 0.7f);
                AnimalAnimations.Attach(o);
                // A different start index for each animal keeps copies of one species from all
                // starting on the same clip.
                o.AddComponent<ClipCycler>().StartIndex = n * 2;
                n++;
            }
    }

    sealed class Probe(GameHost host) : IEngineSystem
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly List<double> frames = [];
        readonly List<(int tris, int draws, int shadowTris, int shadowDraws, double gather, double shadow, double submit)> stats = [];
        double last;
        int seen;

        public int Order => -1000;

        public void FrameStart()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            // The interval belongs to the frame before this call. Testing before seen is raised
            // skips the first call, whose interval would count from the clock's start, along with
            // the warm-up.
            if (seen > Warmup) frames.Add(now - last);
            last = now;
            seen++;
            var cam = RenderWorld.Of(host).MainCamera;
            // Without a main camera only the movement is skipped; the timing above is already
            // booked.
            if (cam == null) return;
            // a slow circle whose radius swings from inside the herd to well beyond the far distance
            float a = seen * 0.012f;
            // Swings between 2 and 30 units. Over 360 frames the sine's angle reaches 7.2 radians,
            // a little more than one full swing.
            float radius = 16f + 14f * MathF.Sin(seen * 0.02f);
            cam.Transform.Position = new Vector3(MathF.Cos(a) * radius, 4f, MathF.Sin(a) * radius);
            cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
        }

        public void FrameEnd()
        {
            // FrameStart has already raised seen, so the first frame kept is number 61.
            if (seen <= Warmup) return;
            var s = RenderWorld.Of(host).Stats;
            stats.Add((s.Triangles, s.DrawCalls, s.ShadowTriangles, s.ShadowDrawCalls, s.GatherMs, s.ShadowMs, s.SubmitMs));
        }

        public void Report()
        {
            // Sorting in place loses the frame order, so this has to wait until measuring is over.
            // With 299 intervals the 95th percentile is index 284.
            frames.Sort();
            double median = frames.Count == 0 ? 0 : frames[frames.Count / 2];
            double p95 = frames.Count == 0 ? 0 : frames[(int)(frames.Count * 0.95)];
            // The 36 is written out: nine makers times four copies. It has to change with either
            // of them.
            Console.WriteLine($"render animals: 36 animated animals at 1280x720 with shadows, {frames.Count} frames measured");
            Console.WriteLine($"  median frame {median:0.00} ms, 95th percentile {p95:0.00} ms");
            Console.WriteLine($"  per frame: {stats.Average(s => s.tris):0} triangles in {stats.Average(s => s.draws):0} draw calls, " +
                              $"shadow pass {stats.Average(s => s.shadowTris):0} triangles in {stats.Average(s => s.shadowDraws):0} draw calls");
            Console.WriteLine($"  renderer: gather {stats.Average(s => s.gather):0.00} ms, shadow {stats.Average(s => s.shadow):0.00} ms, submit {stats.Average(s => s.submit):0.00} ms");
        }
    }
}
