using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "The Race": walk to the meeting place (the destination), where the stag's challenge freezes the game
/// behind the race hint; after the countdown the race runs from the race start to the river ford. Winning
/// it leaves the end cut scene at the ford, which closes the level.
/// </summary>
public static class Level2Story
{
    public const float StartSeconds = 4, EndSeconds = 5;
    /// <summary>The stag runs slower than the tiger runs (8): a race won by running all the way, with room for a late start.</summary>
    public const float StagRaceSpeed = 6.5f;

    public static void Build(StoryLevelContext c)
    {
        var L = c.Layout;
        var start = c.Ground(L.RaceStart);
        // The finish stands on the near bank of the ford: the stag's paths keep out of the water.
        var riverFord = c.Ground(L.RiverFord);
        var ford = c.Ground(riverFord + Vector3.Normalize((start - riverFord) with { Y = 0 }) * 14);

        var course = c.Scene.CreateObject("Race Course", c.Content);
        // Wide enough that the stag, which stops short of its goal, runs into it.
        var finish = StoryScenes.Trigger(c.Scene, course.Transform, "Race Finish", ford, 10);
        StoryScenes.Marker(c.Scene, c.Art, finish.Transform, "Finish Flag", ford);
        var stag = EnemyAnimals.RaceStag(c.Scene, c.Content, c.Ground(start + new Vector3(3, 0, 0)), finish.Transform);
        if (stag.GetComponent<Tigerlands.Engine.Navigation.NavigationAgent>() is { } legs) legs.Speed = StagRaceSpeed;
        c.Manager.RacingAiAgent = stag.Object;
        finish.AddComponent<RaceSpot>().enemy = stag.Object;
        course.SetActive(false);

        // The meeting place stands in the open on the way to the ford, where its flag is seen from the start.
        c.Marker.Transform.Position = ClearGround.Along(c.World.Scenery, start, ford, 14, 40);
        var flag = c.Marker.AddComponent<MeshRenderer>();
        flag.Mesh = PropArt.DestinationFlag();
        flag.Material = c.Art.Painted;
        // The level starts, and the race is started, facing the finish; the meeting place lies that way too.
        var spawn = c.Scene.Roots.FirstOrDefault(r => r.Name == "Spawn Points")?.Transform.Find("Spawn 2");
        spawn?.LookAt(ford with { Y = spawn.Position.Y });
        c.Marker.AddComponent<SphereCollider>().IsTrigger = true;
        c.Marker.GetComponent<SphereCollider>()!.Radius = 3.5f;
        var destination = c.Marker.AddComponent<FinalDestination>();
        destination.HintDialog = c.Ui.RaceHint;
        destination.RacePoint = course;

        var toFord = Vector3.Normalize((ford - start) with { Y = 0 });
        var side = new Vector3(-toFord.Z, 0, toFord.X);
        var opening = c.CutScene("Start Cut Scene", StartSeconds,
            c.Above(start + toFord * 14 + side * 6, 3), c.Above(start + toFord * 8 - side * 6, 2.2f), c.Above(start, 1),
            [
                new(c.Tiger, c.Ground(start - toFord * 6), start, Gait: 1),
                new(() => AnimalArt.Stag(c.Scene, c.Art), c.Ground(start + side * 3 + toFord * 6), c.Ground(start + side * 3), Gait: 1),
            ], alsoHidden: stag.Object);
        var closing = c.CutScene("End Cut Scene", EndSeconds,
            c.Above(ford + side * 12 - toFord * 6, 4), c.Above(ford + side * 6 + toFord * 6, 2.5f), c.Above(ford, 1),
            [
                new(c.Tiger, c.Ground(ford - toFord * 10), c.Ground(ford + toFord * 4), Gait: 2),
                new(() => AnimalArt.Stag(c.Scene, c.Art), c.Ground(ford - toFord * 22), c.Ground(ford - toFord * 14 - side * 6), Gait: 1),
            ]);

        var enabler = c.Enabler;
        enabler.CutSceneOnStart = true;
        enabler.OnStartCutScene = opening;
        enabler.StartSceneTime = StartSeconds;
        enabler.CutSceneOnEnd = true;
        enabler.OnEndCutScene = closing;
        enabler.EndSceneTime = EndSeconds;
    }
}
