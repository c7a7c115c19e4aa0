/*
 * Adds two deer and a horse to the scene under one root object. Each gets an animator with its
 * move flag on and a mover component holding its waypoints, which are put at ground height. The
 * waypoints hang on the root rather than on the animal, so they do not travel with it.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>Animals that only dress the world: deer walking the farmland's edge and a horse running laps by the lake.</summary>
public static class SceneryAnimals
{
    public static void Build(Scene scene, WorldArt world)
    {
        var root = scene.CreateObject("Scenery Animals");
        var plan = world.Terrain.Plan;
        // Plan centres are 2D, so their Y is passed here as world Z.
        Vector3 G(float x, float z) => world.Terrain.OnGround(new Vector2(x, z));
        var farm = plan.Farmland.Center;
        for (int i = 0; i < 2; i++)
        {
            var deer = AnimalArt.Deer(scene, world.Art);
            deer.Name = $"Grazing Deer {i + 1}";
            deer.Transform.SetParent(root.Transform, false);
            AnimalAnimations.Attach(deer).SetBool(EnemyParameters.IsMove, true);
            var mover = deer.AddComponent<Tigermoving>();
            float r = 58 + i * 6;
            // Angles are in radians, and the closing 0 repeats the first spot so the route ends
            // where it began. The second deer starts 1 radian further round, at radius 64 instead
            // of 58.
            mover.points = [.. new[] { 0f, 1.4f, 2.8f, 4.2f, 0f }.Select((a, k) =>
            {
                var p = scene.CreateObject($"Route {k}", root.Transform).Transform;
                p.Position = G(farm.X + MathF.Cos(a + i) * r, farm.Y + MathF.Sin(a + i) * r);
                return p;
            })];
            mover.speed = 1.6f;
            deer.Transform.Position = mover.points[0].Position;
        }

        var lake = plan.Lake.Center;
        var horse = AnimalArt.Horse(scene, world.Art);
        horse.Name = "Running Horse";
        horse.Transform.SetParent(root.Transform, false);
        AnimalAnimations.Attach(horse).SetBool(EnemyParameters.IsMove, true);
        var agent = horse.AddComponent<NavigationAgent>();
        agent.Speed = 6;
        var run = horse.AddComponent<horseRun>();
        // Quarter turns: the first two points lie at offsets (70, 0) and (0, 70) from the lake's
        // centre.
        run.points = [.. Enumerable.Range(0, 4).Select(k =>
        {
            float a = k * MathF.PI / 2;
            var p = scene.CreateObject($"Lap {k}", root.Transform).Transform;
            p.Position = G(lake.X + MathF.Cos(a) * 70, lake.Y + MathF.Sin(a) * 70);
            return p;
        })];
        horse.Transform.Position = run.points[0].Position;
    }
}
