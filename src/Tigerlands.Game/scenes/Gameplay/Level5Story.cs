using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "Deer Trail": a chain of trail points, each showing the next. The first two close a stage with an in-level
/// cut scene; a lookout on the way shows the herd; a wolf stalking the herd has to be killed; the last point
/// (the final spot) and the wolf's death leave the end cut scene, and the tigress, woken when two objectives
/// are left, walks with the tiger.
/// </summary>
public static class Level5Story
{
    public const float StartSeconds = 4, StageSeconds = 4, HerdSeconds = 3.5f, EndSeconds = 5;

    public static void Build(StoryLevelContext c)
    {
        var trail = c.Layout.DeerTrail.Select(c.Ground).ToArray();
        SceneObject.DestroyImmediate(c.Marker);
        var points = c.Scene.CreateObject("Trail Points", c.Content);
        var end = c.Scene.CreateObject("Trail End", points.Transform);

        var final = Point(c, end.Transform, "Final Spot", trail[3], null);
        final.Object.Tag = cutsceneenabler.FinalSpotTag;
        var second = Point(c, points.Transform, "Trail Point 2", trail[1], end);
        var first = Point(c, points.Transform, "Trail Point 1", trail[0], second.Object);
        second.Object.SetActive(false);
        end.SetActive(false);
        _ = first;

        // A wolf stalks the herd between the last two points: it goes for the tiger that comes near.
        StoryScenes.Guard(EnemyAnimals.Wolf(c.Scene, c.Content, c.Ground(Vector3.Lerp(trail[2], trail[3], 0.5f) + new Vector3(0, 0, -6))));

        // The herd seen from a lookout on the way: it acts on every visit and reports nothing.
        var lookAt = c.Ground(Vector3.Lerp(trail[1], trail[2], 0.5f));
        var lookout = StoryScenes.Trigger(c.Scene, end.Transform, "Lookout", lookAt, 3.5f);
        lookout.AddComponent<MinimapIcon>().Sprite = c.Art.Icons[Icons.MapMission];
        var herd = c.CutScene("Herd Cut Scene", HerdSeconds,
            c.Above(lookAt, 3), c.Above(lookAt + new Vector3(4, 0, -3), 4), c.Above(trail[2], 1),
            [
                new(() => AnimalArt.Deer(c.Scene, c.Art), c.Ground(trail[2] + new Vector3(-6, 0, 4)), c.Ground(trail[2] + new Vector3(4, 0, -4))),
                new(() => AnimalArt.Deer(c.Scene, c.Art), c.Ground(trail[2] + new Vector3(-8, 0, 7)), c.Ground(trail[2] + new Vector3(2, 0, -1))),
            ], closesItself: true);
        var view = lookout.AddComponent<activeCutscene>();
        view.cutscene2 = herd;
        view.spotpoint = lookout;

        var stage1 = c.CutScene("Stage 1 Cut Scene", StageSeconds,
            c.Above(trail[0] + new Vector3(6, 0, 6), 3), c.Above(trail[0] + new Vector3(-6, 0, 4), 3), c.Above(trail[1], 1),
            [new(() => AnimalArt.Deer(c.Scene, c.Art), c.Ground(trail[0] + new Vector3(4, 0, -8)), c.Ground(Vector3.Lerp(trail[0], trail[1], 0.25f)), Gait: 1.8f)]);
        var tigressAt = c.Ground(trail[1] + new Vector3(8, 0, 6));
        var stage2 = c.CutScene("Stage 2 Cut Scene", StageSeconds,
            c.Above(trail[1] + new Vector3(-5, 0, 5), 2.5f), c.Above(trail[1] + new Vector3(3, 0, 8), 3), c.Above(tigressAt, 1),
            [new(c.Tigress, c.Ground(tigressAt + new Vector3(10, 0, 8)), tigressAt)]);

        // She comes in the second stage's scene: until then she is not there.
        var family = c.Scene.CreateObject("Family", end.Transform);
        var tigress = StoryScenes.Companion(AnimalArt.Tigress(c.Scene, c.Art), family.Transform, tigressAt, c.Player.Body.Transform, follow: true, winOnMeet: false);
        var closing = c.CutScene("End Cut Scene", EndSeconds,
            c.Above(trail[3] + new Vector3(8, 0, 8), 2.5f), c.Above(trail[3] + new Vector3(2, 0, 12), 7), c.Above(trail[3], 1),
            [
                new(c.Tiger, c.Ground(trail[3] - new Vector3(6, 0, 0)), trail[3]),
                new(c.Tigress, c.Ground(trail[3] - new Vector3(6, 0, 2.5f)), c.Ground(trail[3] + new Vector3(0, 0, -2.5f))),
            ]);

        // The opening: the first stretch of the trail, a deer grazing on it.
        var opening = c.CutScene("Start Cut Scene", StartSeconds,
            c.Above(trail[0] + new Vector3(-8, 0, 8), 3), c.Above(trail[0] + new Vector3(6, 0, 10), 4), c.Above(trail[0], 1),
            [
                new(() => AnimalArt.Deer(c.Scene, c.Art), c.Ground(trail[0] + new Vector3(3, 0, -3)), c.Ground(trail[0] + new Vector3(-2, 0, 1))),
                new(c.Tiger, c.Ground(trail[0] + new Vector3(-9, 0, 6)), c.Ground(trail[0] + new Vector3(-5, 0, 4)), Gait: 0.6f),
            ]);

        var enabler = c.Enabler;
        enabler.CutSceneOnStart = true;
        enabler.OnStartCutScene = opening;
        enabler.StartSceneTime = StartSeconds;
        enabler.LevelsCutScene = true;
        stage2.GetComponent<CutSceneStandIns>()!.Hidden = [.. stage2.GetComponent<CutSceneStandIns>()!.Hidden, tigress.Object];
        enabler.levelsScene = [stage1, stage2];
        enabler.levelsSceneTime = StageSeconds;
        enabler.CompanionsEnabled = true;
        enabler.Companions = [tigress.Object];
        enabler.CutSceneOnEnd = true;
        enabler.OnEndCutScene = closing;
        enabler.EndSceneTime = EndSeconds;
    }

    static cutsceneenabler Point(StoryLevelContext c, Transform parent, string name, Vector3 at, SceneObject? next)
    {
        var volume = StoryScenes.Trigger(c.Scene, parent, name, at, 3.5f);
        var point = volume.AddComponent<cutsceneenabler>();
        point.SpotPoint = StoryScenes.Marker(c.Scene, c.Art, volume.Transform, "Marker", at);
        point.NextPoint = next;
        return point;
    }
}
