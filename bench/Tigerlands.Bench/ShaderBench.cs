/*
 * Times each shader case by drawing through the same OneMeshLimit, so the material handed to
 * DrawFrame is what differs between the rows of the report. Run opens the window first, prepares a
 * frame plan, a shadow pass and the shader programs, then loops over rounds, cases and frames,
 * collecting wall and processor milliseconds in one list per case. Once the GPU objects are
 * released and the window is closed, it prints medians, with the first case as the divisor.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Bench;

/// <summary>
/// The lit shader's pixel cost: one screen-filling mesh drawn with the library's default shader and with each
/// variant of the lit shader in turns of a few frames, at 1280x720, so each variant reads as a multiple of
/// the default on the same pixels. Usage: render shader [triangles].
/// </summary>
static class ShaderBench
{
    /// <summary>
    /// The first round and the first frame of each block are dropped, so a case keeps 39 x 3 = 117
    /// samples.
    /// </summary>
    const int Rounds = 40, Block = 4;

    public static int Run(string[] args)
    {
        if (!RaylibPlatform.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"shader bench: {reason} (run it under xvfb-run)");
            return 3;
        }
        int triangles = args.Length > 0 && int.TryParse(args[0], out int t) ? t : 20_000;
        Log.ToConsole = false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window comes before the passes and programs below: raylib's graphics context exists
        // only once it is open.
        RL.InitWindow(1280, 720, "Tigerlands shader bench");
        using var host = new GameHost(new HostOptions { Headless = true });
        var plan = new FramePlanner(RenderWorld.Of(host)).Build(1280, 720, 0);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var shadows = new ShadowMapPass();
        var programs = new LitPrograms(shadows.CompareInSampler, TextureCache.Of(host), white);
        var material = new Tigerlands.Engine.Material("bench") { Color = Tigerlands.Engine.Color.FromHex(0x7FA142) };
        var limit = new OneMeshLimit();
        // the same plane as the limit's, lit by the fallback sun from the front
        var cases = new (string name, Func<Raylib_cs.Material?> material)[]
        {
            ("default shader", () => null),
            ("unlit", () => programs.Apply(false, false, new Tigerlands.Engine.Material("u") { Unlit = true }, false).Material),
            ("lit", () => programs.Apply(false, false, material, false).Material),
            ("lit, shadowed", () => programs.Apply(false, false, material, true).Material),
            ("lit, shadowed, lights", () => programs.Apply(false, true, material, true).Material),
        };
        var times = cases.Select(_ => new List<double>()).ToArray();
        var cpu = cases.Select(_ => new List<double>()).ToArray();
        // Cases take turns within a round, so a slow drift in the machine's speed falls on all of
        // them alike.
        for (int round = 0; round < Rounds; round++)
            for (int c = 0; c < cases.Length; c++)
                for (int f = 0; f < Block; f++)
                {
                    // Read outside the stopwatch's span, so the query adds nothing to the wall
                    // time. It sums all threads of the process and can exceed the frame's wall
                    // time.
                    double cpu0 = Environment.CpuUsage.TotalTime.TotalMilliseconds;
                    long t0 = Stopwatch.GetTimestamp();
                    limit.DrawFrame(triangles, cases[c].material, m =>
                    {
                        programs.SetFrame(plan, Matrix4x4.Identity);
                        Rlgl.ActiveTextureSlot(LitPrograms.ShadowSlot);
                        Rlgl.EnableTexture(shadows.Texture);
                        // Slot 0 is made active again so that later texture binds do not replace
                        // the shadow map.
                        Rlgl.ActiveTextureSlot(0);
                    });
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // the first frame of a turn changes programs: not measured
                    if (f == 0 || round == 0) continue;
                    times[c].Add(ms);
                    cpu[c].Add(Environment.CpuUsage.TotalTime.TotalMilliseconds - cpu0);
                }
        // GPU objects go before the window, which takes the graphics context with it.
        limit.Dispose();
        programs.Dispose();
        shadows.Dispose();
        RL.CloseWindow();

        static double Median(List<double> l) { var s = l.Order().ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }
        Console.WriteLine($"shader: one mesh of {triangles} triangles filling 1280x720, {Rounds} turns of {Block} frames per shader");
        // Index 0 must stay the default shader, as the printed ratios divide by it.
        double baseMs = Median(times[0]), baseCpu = Median(cpu[0]);
        for (int c = 0; c < cases.Length; c++)
            Console.WriteLine($"  {cases[c].name,-24} frame {Median(times[c]),6:0.00} ms ({Median(times[c]) / baseMs:0.00} x)   processor {Median(cpu[c]),6:0.00} ms ({Median(cpu[c]) / baseCpu:0.00} x)");
        return 0;
    }
}
