using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "The Rival": the family at the den, a lookout from which the rival horse is seen coming (one stage), the
/// horse to drive off; once it is dead the tigress comes to the tiger and the meeting wins; the cub follows.
/// </summary>
public static class Level1Story
{
    public const float StartSeconds = 5, RivalSeconds = 4;

    public static void Build(StoryLevelContext c)
    {
        var L = c.Layout;
        var den = c.Ground(L.Den);
        var entrance = c.Ground(L.DenEntrance);
        // Out on the grass beyond the den, farther than its reach from the lookout: it comes for the tiger
        // once the tiger walks on toward it after the lookout's scene.
        var horseAt = c.Ground(L.Den + new Vector3(40, 0, -34));
        var horse = StoryScenes.Guard(EnemyAnimals.Horse(c.Scene, c.Content, horseAt));
        // The generic marker gives way to this level's own points.
        SceneObject.DestroyImmediate(c.Marker);

        // Framed from outside the den's ring of rocks, looking in at its mouth.
        var outward = Vector3.Normalize((entrance - den) with { Y = 0 });
        var side = new Vector3(-outward.Z, 0, outward.X);
        var start = c.CutScene("Start Cut Scene", StartSeconds,
            c.Above(entrance + outward * 14 + side * 6, 4), c.Above(entrance + outward * 9 - side * 5, 2.5f), c.Above(entrance, 0.8f),
            [
                new(c.Tiger, c.Ground(entrance - outward * 3), c.Ground(entrance + outward * 5)),
                new(c.Tigress, c.Ground(entrance + side * 2.5f), c.Ground(entrance + side * 2.5f), State: AnimalStates.Lie),
            ]);
        var rival = c.CutScene("Rival Cut Scene", RivalSeconds,
            c.Above(Vector3.Lerp(entrance, horseAt, 0.3f), 3), c.Above(Vector3.Lerp(entrance, horseAt, 0.55f), 2.5f), c.Above(horseAt, 1.2f),
            [new(() => AnimalArt.Horse(c.Scene, c.Art), c.Ground(horseAt + new Vector3(16, 0, -12)), horseAt, Gait: 1.8f)], alsoHidden: horse.Object);

        var points = c.Scene.CreateObject("Points", c.Content);
        var rivalMarker = StoryScenes.Marker(c.Scene, c.Art, points.Transform, "Rival Marker", c.Ground(horseAt + new Vector3(0, 0, 3)), Icons.MapEnemy);
        rivalMarker.SetActive(false);
        var lookoutAt = c.Ground(Vector3.Lerp(entrance, horseAt, 0.2f));
        var lookout = StoryScenes.Trigger(c.Scene, points.Transform, "Lookout", lookoutAt, 3);
        var point = lookout.AddComponent<cutsceneenabler>();
        point.SpotPoint = StoryScenes.Marker(c.Scene, c.Art, lookout.Transform, "Lookout Marker", lookoutAt);
        point.NextPoint = rivalMarker;

        var family = c.Scene.CreateObject("Family", c.Content);
        var tigress = StoryScenes.Companion(AnimalArt.Tigress(c.Scene, c.Art), family.Transform, c.Ground(den + new Vector3(-2, 0, 1)),
            c.Player.Body.Transform, follow: false, winOnMeet: false);
        var cub = AnimalArt.Cub(c.Scene, c.Art);
        cub.Transform.SetParent(family.Transform, false);
        cub.Transform.Position = c.Ground(den + new Vector3(-1, 0, 3));
        AnimalAnimations.Attach(cub);
        cub.SetActive(false);
        family.AddComponent<Sonborn>().son = cub;
        // The tigress lying in the opening stands in for the one at the den; the lookout's flag stands between
        // the opening's camera and the den: both keep out of that picture.
        var opening = start.GetComponent<CutSceneStandIns>()!;
        opening.Hidden = [.. opening.Hidden, point.SpotPoint, tigress.Object];

        StoryScenes.Meat(c.Scene, c.Art, c.Content, c.Ground(entrance + new Vector3(6, 0, 4)));

        var enabler = c.Enabler;
        enabler.CutSceneOnStart = true;
        enabler.OnStartCutScene = start;
        enabler.StartSceneTime = StartSeconds;
        enabler.LevelsCutScene = true;
        enabler.levelsScene = [rival];
        enabler.levelsSceneTime = RivalSeconds;
        enabler.CompanionsEnabled = true;
        enabler.Companions = [tigress.Object];
    }
}
