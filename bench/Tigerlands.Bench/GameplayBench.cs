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
/// hundred more wolves chasing it. Usage: gameplay [extra wolves].
/// </summary>
public static class GameplayBench
{
    public static int Run(string[] args)
    {
        int stress = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100;
        Measure("level 4 (tiger and 4 wolves)", 0);
        Measure($"level 4 with {stress} more wolves chasing", stress);
        return 0;
    }

    static void Measure(string label, int extraWolves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        GameManager.ResetForTests();
        Preferences.ResetForTests();
        BusSelection.vehcileNumber = 1;
        var build = Stopwatch.StartNew();
        using (var host = new GameHost(new HostOptions { DataFolder = folder, Seed = 7, Headless = true }))
        {
            GameServices.Install(host);
            BuildList.Register(host.Scenes);
            var game = GameManager.Instance;
            game.Mode = 1;
            game.CurrentLevel = 4;
            game.SessionStatus = 1;
            host.Scenes.RegisterExtra("Gameplay Bench", s =>
            {
                var lm = GameplayScene.Build(s);
                if (extraWolves > 0) AddPack(s, lm, extraWolves);
            });
            host.Scenes.Load("Gameplay Bench");
            const float dt = 1 / 60f;
            host.Step(dt);
            var level = LevelManager.Instance!;
            // The stress run measures the chase, not a tiger that falls in the first seconds.
            if (extraWolves > 0 && level.LionHealth != null) level.LionHealth.CurrentHealth = 1e9f;
            level.HideInstruction();
            Console.WriteLine($"{label}: built and started in {build.Elapsed.TotalMilliseconds:0} ms");

            const int warmup = 180, frames = 1200;
            var times = new List<double>(frames);
            var bytes = new List<long>(frames);
            for (int f = 0; f < warmup + frames; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step(dt);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (f < warmup) continue;
                times.Add(ms);
                bytes.Add(b1 - b0);
            }
            int engaged = 0;
            foreach (var e in level.enemyslit) if (e.Attacking) engaged++;
            var tiger = level.LionHealth;
            times.Sort();
            bytes.Sort();
            Console.WriteLine($"{label}: median {times[times.Count / 2]:0.000} ms per frame, 95th percentile {times[(int)(times.Count * 0.95)]:0.000} ms; " +
                              $"median {bytes[bytes.Count / 2]} bytes allocated per frame, 95th percentile {bytes[(int)(bytes.Count * 0.95)]}, mean {bytes.Average():0}; " +
                              $"{engaged}/{level.enemyslit.Count} engaged, tiger health {tiger?.CurrentHealth:0}, lost: {game.GameStatus == GameManager.Loose}");
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GameManager.ResetForTests();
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
