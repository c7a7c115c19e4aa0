/*
 * Measures how long a frame takes in a real window. Run first sends the other render modes to
 * their own benches; for world it reads the options, registers BuildWorld as the scene and lets
 * RaylibPlatform run 270 frames. FrameProbe, added to the host as a system, samples time,
 * allocation and draw counts at the frame's edges and steers the camera; its Report is printed
 * after the platform returns 0. The static flags carry the options into BuildWorld, so they must
 * be set before the scene is loaded.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Frame cost of a world-sized scene at 1280x720 with shadows: 600 x 600 units of chunked terrain,
/// about 2,000 instanced trees and rocks and 40 animal-sized meshes, the camera circling at player height.
/// Run as <c>render world</c>; <c>render shader</c> prices the lit shader's pixels; plain <c>render</c> measures the real levels against the one-mesh limit (<see cref="RenderBenchGameplay"/>).
/// </summary>
public static class RenderBench
{
    const int Warmup = 30, Measured = 240;
    static bool NoShadows, NoFog;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "animals") return RenderBenchAnimals.Run(args[1..]);
        if (args.Length > 0 && args[0] == "shader") return ShaderBench.Run(args[1..]);
        // No argument, or a word not handled above other than world, ends up in the gameplay bench
        // with the arguments intact. Below this line args[0] is world and is cut off.
        if (args.Length == 0 || args[0] != "world") return RenderBenchGameplay.Run(args);
        args = args[1..];
        // Without a window nothing can be measured; exit code 3 tells this apart from 2 for a bad
        // option.
        if (!RaylibPlatform.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render bench: {reason} (run it under xvfb-run)");
            return 3;
        }
        Log.ToConsole = false;
        using var host = new GameHost(new HostOptions { Headless = false, Seed = 7 });
        host.Scenes.Register("bench", BuildWorld);
        var probe = new FrameProbe(host);
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The path is taken only if another argument follows; a trailing --screenshot goes
                // to the default case and ends with code 2.
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--no-shadows": NoShadows = true; break;
                case "--no-fog": NoFog = true; break;
                default:
                    Console.Error.WriteLine($"render bench: unknown option '{args[i]}' (known: --screenshot PATH, --no-shadows, --no-fog)");
                    return 2;
            }
        }
        // VSync is off, as waiting for the display would hide the true frame time. Start loads
        // scene 0, the bench scene registered above.
        var options = new PlatformOptions
        {
            ScreenshotPath = shot,
            VSync = false,
            Title = "Tigerlands render bench",
            Frames = Warmup + Measured,
            Installers = [h => h.AddSystem(probe)],
            Start = h => h.Scenes.Load(0),
        };
        int code = RaylibPlatform.Run(host, options);
        if (code != 0) return code;
        probe.Report();
        return 0;
    }

    /// <summary>
    /// Measures from one FrameStart to the next, so the figure takes in the whole loop: systems,
    /// rendering and the buffer swap.
    /// </summary>
    sealed class FrameProbe(GameHost host) : IEngineSystem
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// The lists have room for 270 samples up front, so adding one does not regrow them and put
        /// bytes into the allocation being measured.
        /// </summary>
        readonly List<double> frames = new(Warmup + Measured);
        readonly List<long> bytes = new(Warmup + Measured);
        long lastBytes;
        readonly List<(int tris, int draws, int shadowTris, int shadowDraws, int visible)> stats = new(Warmup + Measured);
        double last;
        int seen, renderers;

        public FrameSlot Slot => FrameSlot.Input;

        public void FrameStart()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread();
            // A sample is the time since the previous FrameStart, so it belongs to the frame
            // before. The first is taken when seen is 31; 270 starts give 239 samples, since the
            // last frame has no start after it.
            if (seen > Warmup)
            {
                frames.Add(now - last);
                bytes.Add(b - lastBytes);
            }
            last = now;
            lastBytes = b;
            seen++;
            // circle the camera around the middle of the world at player height
            var cam = RenderWorld.Of(host).MainCamera;
            if (cam == null) return;
            // Each frame turns the camera 0.01 radians on a circle of radius 120, so 270 frames
            // cover about 2.7 radians, not quite half a round. The angle goes by frame count, not
            // time, so a slow machine draws the same views as a fast one.
            float a = seen * 0.01f;
            var p = new Vector3(MathF.Cos(a) * 120f, 0, MathF.Sin(a) * 120f);
            p.Y = World.Height(p.X, p.Z) + 3.5f;
            cam.Transform.Position = p;
            // (-sin a, cos a) is the direction of travel: the camera looks 20 units ahead, at a
            // point 1 unit above the ground there.
            var ahead = p + new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 20f;
            ahead.Y = World.Height(ahead.X, ahead.Z) + 1f;
            cam.Transform.LookAt(ahead);
        }

        public void FrameEnd()
        {
            // FrameStart has already raised seen for this frame, so the 31st frame is the first
            // counted.
            if (seen <= Warmup) return;
            renderers = RenderWorld.Of(host).Renderers.Count;
            var s = RenderWorld.Of(host).Stats;
            stats.Add((s.Triangles, s.DrawCalls, s.ShadowTriangles, s.ShadowDrawCalls, s.VisibleRenderers));
        }

        public void Report()
        {
            frames.Sort();
            double Median(List<double> l) => l.Count == 0 ? 0 : l[l.Count / 2];
            double P95(List<double> l) => l.Count == 0 ? 0 : l[(int)(l.Count * 0.95)];
            Console.WriteLine($"render: {renderers} renderers at 1280x720 with shadows, {frames.Count} frames measured");
            Console.WriteLine($"  median frame {Median(frames):0.00} ms, 95th percentile {P95(frames):0.00} ms (goal <= 25 ms)");
            Console.WriteLine($"  per frame: {stats.Average(s => s.tris):0} triangles in {stats.Average(s => s.draws):0} draw calls, " +
                              $"shadow pass {stats.Average(s => s.shadowTris):0} triangles in {stats.Average(s => s.shadowDraws):0} draw calls, " +
                              $"{stats.Average(s => s.visible):0} renderers visible");
            bytes.Sort();
            Console.WriteLine($"  managed allocation per frame (whole loop): median {(bytes.Count > 0 ? bytes[bytes.Count / 2] : 0)} bytes, mean {(bytes.Count > 0 ? bytes.Average() : 0):0}");
        }
    }

    static class World
    {
        /// <summary>
        /// Terrain, scenery, animals and the camera all take their height from here, which keeps
        /// them on the same ground.
        /// </summary>
        public static float Height(float x, float z) =>
            Shapes.Noise(x * 0.012f, z * 0.012f) * 9f + Shapes.Noise(x * 0.05f + 11, z * 0.05f) * 1.5f;
    }

    static void BuildWorld(Scene scene)
    {
        // The fixed seed rebuilds the same world each run, as long as the draws from rnd keep
        // their order.
        var rnd = new Random(3);
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-40f, 30f, 0f));
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.FromHex(0xFFE2B8);
        sun.Intensity = 1.1f;
        var settings = scene.CreateObject("Settings").AddComponent<RenderSettings>();
        settings.Sun = sun;
        settings.FogStart = 50f;
        settings.FogEnd = 170f;
        settings.ShadowDistance = 60f;
        settings.Shadows = !NoShadows;
        settings.Fog = !NoFog;

        var camObj = scene.CreateObject("Camera");
        camObj.Tag = Camera.MainTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 400f;

        // terrain: 12 x 12 chunks of 50 units
        var groundMat = new Material("ground");
        var grass = Color.FromHex(0x7FA142);
        var dry = Color.FromHex(0xC2A352);
        for (int cz = 0; cz < 12; cz++)
            for (int cx = 0; cx < 12; cx++)
            {
                // Centres run from -275 to 275 in steps of 50, so the 144 chunks cover -300 to 300
                // on both axes.
                var center = new Vector2(-275 + cx * 50, -275 + cz * 50);
                var o = scene.CreateObject($"Chunk {cx},{cz}");
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Shapes.Ground(center, 50f, 14, World.Height, (p, n) =>
                    Color.Lerp(grass, dry, Shapes.Noise(p.X * 0.03f, p.Z * 0.03f) * 0.5f + 0.5f));
                r.Material = groundMat;
                r.CastShadows = false;
            }

        // vegetation and rocks, shared meshes so they draw instanced
        var shared = new Material("scenery");
        var trunk = Shapes.Cone(0.3f, 0.2f, 2f, 6, Color.FromHex(0x6E4A2E));
        var crown = Shapes.Cone(1.6f, 0f, 3.6f, 7, Color.FromHex(0x3E7A34), Color.FromHex(0x5E9A3E));
        var bush = Shapes.Ball(1f, 3, 6, Color.FromHex(0x4F8A3A));
        var rock = Shapes.Ball(1f, 3, 6, Color.FromHex(0x9C948A));
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3((float)rnd.NextDouble() * 580 - 290, 0, (float)rnd.NextDouble() * 580 - 290);
            p.Y = World.Height(p.X, p.Z);
            var o = scene.CreateObject("Scenery");
            o.Transform.Position = p;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rnd.NextDouble() * MathF.Tau);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = shared;
            r.CullDistance = 150f;
            // Of every four objects two become trees, one a bush and one a rock: 1000 trunks with
            // 1000 crowns, 500 bushes and 500 rocks, so 3000 renderers from 2000 turns of the
            // loop.
            switch (i % 4)
            {
                case 0:
                case 1:
                {
                    r.Mesh = trunk;
                    var c = scene.CreateObject("Crown", o.Transform);
                    c.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
                    var cr = c.AddComponent<MeshRenderer>();
                    cr.Mesh = crown;
                    cr.Material = shared;
                    cr.CullDistance = 150f;
                    break;
                }
                case 2:
                    r.Mesh = bush;
                    o.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.2f);
                    break;
                default:
                    r.Mesh = rock;
                    // Rocks draw one more random number, for a size factor from 0.6 up to 1.6.
                    o.Transform.LocalScale = new Vector3(1.4f, 0.8f, 1.1f) * (0.6f + (float)rnd.NextDouble());
                    break;
            }
        }

        // animal-sized bodies of about 600 triangles each, each its own mesh
        var colors = new[] { 0xE8862C, 0x8A5A32, 0x6D6A66, 0xB07A48 };
        for (int i = 0; i < 40; i++)
        {
            // Animals stand every 9 degrees on the same 120-unit circle that the camera follows,
            // moved by up to 10 units along x, so the camera passes close to them.
            float a = i * MathF.Tau / 40f;
            var p = new Vector3(MathF.Cos(a) * 120f + (float)rnd.NextDouble() * 10, 0, MathF.Sin(a) * 120f);
            p.Y = World.Height(p.X, p.Z) + 0.9f;
            var o = scene.CreateObject("Animal");
            o.Transform.Position = p;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Shapes.Ball(0.9f, 14, 22, Color.FromHex((uint)colors[i % colors.Length]));
            // With a material as well as a mesh of its own, no animal can share an instanced draw
            // with another, unlike the scenery above.
            r.Material = new Material("animal");
            o.Transform.LocalScale = new Vector3(0.7f, 0.8f, 1.6f);
        }
    }
}
