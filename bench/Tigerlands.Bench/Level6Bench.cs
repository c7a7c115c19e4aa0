/*
 * Builds level 6 of the game without a window and times its simulation step by step. Run registers
 * the scenes, steps past the start of the level's story, puts the player in the robot form at the
 * gate with its trigger held, then hands 240 warm-up and 1200 measured steps to StepSamples and
 * prints the figures. The order matters: the scene is loaded and stepped before its objects are
 * looked up.
 */
using System.Diagnostics;
using Tigerlands.Engine;
using Tigerlands.Game;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Bench;

/// <summary>
/// Level 6 headless as the game builds it: the robot form stands at the outpost's gate, unhurt, firing while
/// the patrol robots, the tower and the cars fire on it. The whole frame's simulation is timed, and its
/// allocations. Usage: gameplay level6.
/// </summary>
public static class Level6Bench
{
    public static void Run()
    {
        // A fresh GUID gives each run its own data folder, so nothing saved by an earlier run
        // changes the result.
        var folder = Path.Combine(Path.GetTempPath(), "tigerlands-bench", Guid.NewGuid().ToString("N"));
        BusSelection.vehcileNumber = 1;
        using (var host = new GameHost(new HostOptions { DataFolder = folder, Seed = 7, Headless = true }))
        {
            GameServices.Install(host);
            BuildList.Register(host.Scenes);
            var game = GameManager.Instance;
            game.Mode = 1;
            game.CurrentLevel = 6;
            game.SessionStatus = 1;
            host.Scenes.RegisterExtra("Gameplay Bench", s => GameplayScene.Build(s));
            host.Scenes.Load("Gameplay Bench");
            const float dt = 1 / 60f;
            host.Step(dt);
            var level = LevelManager.Instance!;
            level.HideInstruction();
            host.RunFor(Level6Story.StartSeconds + 0.5f, dt);

            // Levels counts from zero, so index 5 is level 6.
            var tree = level.Levels[5].LevelObject!.Transform;
            var gate = tree.FindDeep("Walk Spot")!.Position;
            var character = level.PlayerMain!.GetComponent<Character>()!;
            var form = character.controllers[1];
            // Health this high is there to keep the robot form standing through all 1440 steps (24
            // seconds of game time); its death would change what is timed.
            form.GetComponent<PlayerHealth>()!.startingHealth = form.GetComponent<PlayerHealth>()!.currentHealth = 1e12f;
            tree.Object.GetComponent<BodySwitch>()!.TrySwitch();
            form.Transform.Position = gate with { Y = gate.Y - 3 };
            var trigger = form.GetComponent<WeaponScript>()!;
            trigger.IsCar = true;
            trigger.StartShooting(true);

            const int warmup = 240, frames = 1200;
            var samples = new StepSamples(frames);
            for (int f = 0; f < warmup + frames; f++) samples.Step(host, dt, f >= warmup);
            int standing = tree.Object.GetComponentsInChildren<AIRobotCharacter>().Length;
            Console.WriteLine($"level 6 (robot form at the gate, under fire): median {samples.MedianMs:0.000} ms per frame, " +
                              $"95th percentile {samples.P95Ms:0.000} ms; median {samples.MedianBytes} bytes allocated per frame, " +
                              $"mean {samples.MeanBytes:0}; {standing} robots standing, {level.Objectives} objectives open");
        }
        // Runs after the using block has disposed the host; an IOException only leaves the folder
        // behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
