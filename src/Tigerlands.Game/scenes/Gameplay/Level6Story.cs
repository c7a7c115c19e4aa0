using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "Metal Jungle": robots have come to the outpost. The opening shows two patrol robots marching in; the step
/// tutorial teaches the robot form and its gun; the quest (destroy the patrol robots, then change form) starts
/// once the tutorial is done. The two robots, the tower on the pad, the tutorial and the quest are the five
/// objectives. Enemy cars stand on the approach and shoot whoever comes near.
/// </summary>
public static class Level6Story
{
    public const float StartSeconds = 5;
    public const string TowerLeft = "Destroy the tower on the outpost's pad.";
    /// <summary>Shots a second: slow enough that a player standing in the open has some seconds to answer.</summary>
    public const float RobotFireRate = 3, TowerFireRate = 1.5f;

    /// <summary>The north gate of the outpost's wall, from its centre.</summary>
    static readonly Vector3 GateOffset = new(6.7f, 0, 25.3f);

    /// <summary>Where the level starts: on the approach, north of the gate.</summary>
    public static Vector3 Approach(WorldLayout layout) => layout.Terrain.OnGround(Flat(layout.Level(6).Center + GateOffset + new Vector3(2, 0, 34)));

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public static void Build(StoryLevelContext c)
    {
        var center = c.Layout.Level(6).Center;
        var gate = c.Ground(center + GateOffset);
        SceneObject.DestroyImmediate(c.Marker);

        var loop = c.Layout.RobotPatrol.Select(c.Ground).ToArray();
        var robots = c.Scene.CreateObject("Robots", c.Content);
        var routeA = RobotFactory.Waypoints(c.Scene, robots.Transform, loop);
        var routeB = RobotFactory.Waypoints(c.Scene, robots.Transform, [.. loop.Skip(2), .. loop.Take(2)]);
        var first = RobotFactory.PatrolRobot(c.Scene, robots.Transform, loop[0], routeA, fireRate: RobotFireRate);
        var second = RobotFactory.PatrolRobot(c.Scene, robots.Transform, loop[2], routeB, fireRate: RobotFireRate);
        first.Object.Name = "Patrol Robot 1";
        second.Object.Name = "Patrol Robot 2";
        RobotFactory.Tower(c.Scene, robots.Transform, c.Layout.TowerSpots[0], fireRate: TowerFireRate);

        var outward = Vector3.Normalize((gate - center) with { Y = 0 });
        var side = new Vector3(-outward.Z, 0, outward.X);
        var cars = c.Scene.CreateObject("Enemy Cars", c.Content);
        EnemyCars.Standing(c.Scene, cars.Transform, c.Ground(gate + outward * 9 + side * 15), 200, paint: 0);
        EnemyCars.Standing(c.Scene, cars.Transform, c.Ground(gate + outward * 6 - side * 13), 150, paint: 1);

        var tutorial = Level6Tutorial.Build(c, gate);
        var quest = Level6Quest.Build(c, robots: 2);
        var flow = c.Tree.AddComponent<TutorialQuestFlow>();
        flow.tutorial = tutorial;
        flow.quest = quest;
        flow.remainingText = TowerLeft;

        // Tab changes between the tiger and the robot form.
        var character = c.Manager.PlayerMain!.GetComponent<Character>()!;
        c.Tree.AddComponent<BodySwitch>().character = character;
        // The crosshair goes on screen positions: a canvas of its own, without the display's inset under the ads.
        var aim = Ui.Canvas(c.Scene, "Aim Canvas");
        aim.Transform.SetParent(c.Content, keepWorldPose: false);
        var view = c.Manager.cameraManager!.GetComponentInChildren<Camera>()!.Transform;
        RobotFactory.AimInterface(aim.Transform, view);
        // The bar of the enemy last hit, under the tip card (the display keeps clear of the ads).
        var enemyBar = Ui.Bar(c.Ui.Hud.Transform, "Enemy Health", Ui.Top, new Vector2(140, 204), new Vector2(420, 26), UiTheme.Default.Danger);
        enemyBar.Object.SetActive(false);
        character.enemyHealthSlider = enemyBar;
        c.Tree.AddComponent<ShowWhileEnabled>().pieces = [tutorial.Object];

        var enabler = c.Enabler;
        enabler.CutSceneOnStart = true;
        enabler.OnStartCutScene = Opening(c, gate);
        enabler.StartSceneTime = StartSeconds;
    }

    /// <summary>The opening: two robots marching to the outpost's gate, seen from the approach.</summary>
    static SceneObject Opening(StoryLevelContext c, Vector3 gate)
    {
        var outward = Vector3.Normalize((gate - c.Layout.Level(6).Center) with { Y = 0 });
        var side = new Vector3(-outward.Z, 0, outward.X);
        var root = StoryScenes.CutScene(c.Scene, c.Content, "Start Cut Scene", StartSeconds,
            c.Above(gate + outward * 26 + side * 14, 6), c.Above(gate + outward * 16 + side * 4, 3.5f), c.Above(gate, 1.5f),
            [new(c.Tiger, c.Ground(gate + outward * 13 + side * 2), c.Ground(gate + outward * 10 + side), Gait: 0.5f)]);
        // They come along the wall from the far side and turn in at the gate, across the camera's view.
        Vector3[] from = [gate + outward * 4 - side * 22, gate + outward * 7 - side * 27];
        Vector3[] to = [gate + outward * 3 - side * 2, gate + outward * 6 - side * 6];
        for (int i = 0; i < from.Length; i++) RobotActor(c, root.Transform, c.Ground(from[i]), c.Ground(to[i]));
        return root;
    }

    static void RobotActor(StoryLevelContext c, Transform parent, Vector3 from, Vector3 to)
    {
        var model = MachineArt.PatrolRobot(c.Scene, c.Art, "Robot Actor");
        model.Transform.SetParent(parent, keepWorldPose: false);
        var animator = HumanoidAnimations.Attach(model);
        var walk = model.AddComponent<AnimatorBoolOnEnable>();
        walk.animator = animator;
        walk.parameter = RobotParameters.Walk;
        var actor = model.AddComponent<CutSceneActor>();
        actor.From = from;
        actor.To = to;
        actor.Duration = StartSeconds;
    }
}
