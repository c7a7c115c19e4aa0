/*
 * Builds a small world without a window, lets a ring of robots shoot at a player that barely loses
 * health, and prints step times, allocations and bullet counts. The player and level objects are
 * set up before the robots, then one loop steps the host through a warm-up and the measured
 * frames. Figures are read while the host is still alive, and its data folder is deleted after it
 * is disposed.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game;

namespace Tigerlands.Bench;

/// <summary>
/// The robots' fire fight headless: 20 patrol robots of the factory in a ring around the player's body, all
/// in their attack and firing at 15 shots a second, with about 200 bullets in flight (slowed so each lives
/// most of its 0.75 s before it reaches the body). The whole frame's simulation is timed, and its allocations.
/// </summary>
public static class RobotsBench
{
    public const int Robots = 20;

    /// <summary>
    /// With types set, allocations are also sampled by type during the measured frames and the top
    /// twelve are printed.
    /// </summary>
    public static void Run(bool types = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        using (var host = new GameHost(new HostOptions { DataFolder = folder, Seed = 7, Headless = true }))
        {
            GameServices.Install(host);
            var scene = host.Scenes.Active;
            NavigationSystem.Of(host).Bake(scene, HeightFieldGeometry.Flat(0), NavBakeSettings.Square(120));
            // One unit thick and centred at -0.5, so its top lies at height 0, level with the flat
            // ground given to the navigation bake.
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(200, 1, 200);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);

            var root = scene.CreateObject("Player");
            root.Tag = "Player";
            var level = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
            level.PlayerMain = root;
            level.Player = root;
            root.AddComponent<Health>();
            var body = scene.CreateObject("Body", root.Transform);
            body.Tag = "Player";
            body.AddComponent<RigidBody>().IsKinematic = true;
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            var health = body.AddComponent<PlayerHealth>();
            // At 1e12 neighbouring floats are 65536 apart, so subtracting an ordinary hit leaves
            // the value unchanged and the fight can't end early.
            health.startingHealth = health.currentHealth = 1e12f;
            health.healthRegen = 0;
            root.AddComponent<Character>().controllers = [body];

            var robots = new List<Patrol>();
            for (int i = 0; i < Robots; i++)
            {
                // Twenty robots stand 18 degrees apart; robot 5 is at 90 degrees, at about (0, 0,
                // 11.5).
                float angle = i * MathF.Tau / Robots;
                var robot = RobotFactory.PatrolRobot(scene, null, new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 11.5f, fireRate: 15);
                robot.GetComponent<GunScript>()!.bulletspeed = 720;
                robots.Add(robot);
            }
            const float dt = 1 / 60f;
            // At 60 steps a second this is 5 seconds of warm-up and 20 seconds measured.
            const int warmup = 300, frames = 1200;
            var samples = new StepSamples(frames);
            var inFlight = new List<int>(frames);
            var pool = ProjectilePool.For(scene);
            var bullet = robots[0].GetComponent<GunScript>()!.BulletParticlesystem!;
            AllocationSampler? sampler = null;
            for (int f = 0; f < warmup + frames; f++)
            {
                // Created only once warm-up is over, so set-up and the first shots stay out of the
                // sampled types.
                if (f == warmup && types) sampler = new AllocationSampler();
                samples.Step(host, dt, f >= warmup);
                if (f < warmup) continue;
                inFlight.Add(pool.LiveCountOf(bullet));
            }
            sampler?.Dispose();
            if (sampler != null)
                foreach (var (type, kb) in sampler.Top(12)) Console.WriteLine($"  sampled allocations: {kb,8} KB {type}");
            int attacking = robots.Count(r => r.AIState == Patrol.State.Attack);
            // Counted since the robots were created, warm-up included: at 15 shots a second, 25
            // seconds allow about 7500 for all twenty.
            long shots = robots.Sum(r => (long)r.GetComponent<GunScript>()!.ShotCount);
            // Once sorted, the first entry is the minimum, the last the maximum and index 600 of
            // 1200 the median.
            inFlight.Sort();
            Console.WriteLine($"robots: {attacking}/{Robots} attacking, {shots} shots, bullets in flight median {inFlight[inFlight.Count / 2]} " +
                              $"(min {inFlight[0]}, max {inFlight[^1]}), {pool.CopyCount} pooled copies");
            Console.WriteLine($"robots: median {samples.MedianMs:0.000} ms per frame, 95th percentile {samples.P95Ms:0.000} ms; " +
                              $"median {samples.MedianBytes} bytes allocated per frame, 95th percentile {samples.P95Bytes}, mean {samples.MeanBytes:0}");
        }
        // Clean-up is best effort: a folder that is missing or still in use raises an IOException,
        // which is ignored so the printed results stand.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
