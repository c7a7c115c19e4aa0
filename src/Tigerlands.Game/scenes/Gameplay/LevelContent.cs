/*
 * Fills a story level's content by its number, with one switch case per level. Levels 1, 2, 3, 5
 * and 6 pass the shared context to their own story builders, and level 5 then adds deer along its
 * trail; level 4 is put together here from the same context. A number outside 1 to 6 matches no
 * case, so nothing is added and nothing is thrown.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>What each story level's "Content" holds: its animals, its cameras and its hints.</summary>
public static class LevelContent
{
    public static void Build(StoryLevelContext story)
    {
        var (scene, lm, level, content, world, player) = (story.Scene, story.Manager, story.Level, story.Content, story.World, story.Player);
        var layout = world.Layout;
        var terrain = world.Terrain;
        // Only X and Z reach the terrain, so a height in the argument is lost; add it to the
        // result, as the level 4 camera does.
        Vector3 Ground(Vector3 p) => terrain.OnGround(new Vector2(p.X, p.Z));

        switch (level)
        {
            case 1:
                Level1Story.Build(story);
                break;
            case 2:
                Level2Story.Build(story);
                break;
            case 3:
                Level3Story.Build(story);
                break;
            case 4:
            {
                var clearing = layout.WolfClearing;
                // Offsets from the clearing's centre: the wolves all stand at negative Z, across
                // the centre from the camera at Z +8.
                Vector3[] pack = [new(-5, 0, -6), new(5, 0, -6), new(-9, 0, -1), new(9, 0, -1)];
                foreach (var p in pack) EnemyAnimals.Wolf(scene, content, Ground(clearing + p));
                EnemyAnimals.EnemyHint(player.Body.Transform, null, null);
                var cutIn = scene.CreateObject("Wolf Camera", content);
                cutIn.Transform.Position = Ground(clearing + new Vector3(10, 0, 8)) + new Vector3(0, 4, 0);
                cutIn.Transform.LookAt(Ground(clearing) + new Vector3(0, 1, 0));
                var cam = cutIn.AddComponent<Camera>();
                cam.Depth = 5;
                cam.FieldOfView = 50;
                EnemyAnimals.CutInCamera(scene, content, Ground(clearing + new Vector3(0, 0, 6)), new Vector3(16, 6, 6), cutIn);
                break;
            }
            case 5:
                Level5Story.Build(story);
                // The first trail point gets no deer; at the others it stands 5 units off the
                // point (4 along X, 3 along Z).
                foreach (var p in layout.DeerTrail.Skip(1)) EnemyAnimals.ShyDeer(scene, content, Ground(p + new Vector3(4, 0, 3)));
                break;
            case 6:
                Level6Story.Build(story);
                break;
        }
    }
}
