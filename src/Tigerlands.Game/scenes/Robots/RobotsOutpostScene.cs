/*
 * Stages a fight that runs without input, registered under two names that share one Build. Build
 * creates the gameplay world, then places everything by offsets from the centre of level 6. The
 * player root, LevelManager and Character come first, then a body, either the player's robot or a
 * tiger, then three patrol robots, a tower and a fixed camera. The robotForm flag chooses the body
 * and how much health the patrol robots get.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// A look at the robots in the world ("robots-outpost"): the tiger stands by the outpost while three patrol
/// robots close in and fire on it and a gun tower shells it; "robots-form" shows the player's robot form
/// firing its ray gun at them instead. A fixed camera watches; nothing is played by hand.
/// </summary>
public static class RobotsOutpostScene
{
    public const string Name = "robots-outpost", FormName = "robots-form";

    public static void Register(SceneManager scenes)
    {
        scenes.RegisterExtra(Name, s => Build(s, robotForm: false));
        scenes.RegisterExtra(FormName, s => Build(s, robotForm: true));
    }

    public static void Build(Scene scene, bool robotForm)
    {
        var world = GameplayWorld.Build(scene);
        var terrain = world.Layout.Terrain;
        var centre = world.Layout.Level(6).Center;
        // Takes offsets from the level centre and returns a world point on the terrain.
        Vector3 Ground(float x, float z) => terrain.OnGround(new Vector2(centre.X + x, centre.Z + z));

        var root = scene.CreateObject("PlayerMain");
        root.Tag = "Player";
        root.Transform.Position = Ground(0, 0);
        var level = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        level.PlayerMain = root;
        var character = root.AddComponent<Character>();
        var art = ArtLibrary.Of(scene.Host);
        var effects = scene.CreateObject("Sound Manager").AddComponent<SoundManager>();
        effects.fireSound = effects.Object.AddComponent<AudioSource>();
        effects.fireSound.Clip = GameSounds.GunShot;

        SceneObject body;
        if (robotForm)
        {
            // Health of a million keeps the body standing under continued fire, so the view can
            // run on.
            body = RobotFactory.PlayerRobotBody(scene, root.Transform, health: 1e6f);
            body.Transform.LocalPosition = Vector3.Zero;
            body.Transform.Rotation = MathUtil.FromEulerDegrees(0, 200, 0);
            body.SetActive(true);
            // Kinematic, so forces and hits do not push the body out of its place.
            body.GetComponent<RigidBody>()!.IsKinematic = true;
            // DemoTrigger stands in for the fire key: on start it looks for a WeaponScript on this
            // same object and begins shooting, or does nothing if there is none.
            body.AddComponent<DemoTrigger>();
            var hud = scene.CreateObject("HUD");
            hud.AddComponent<Tigerlands.Engine.Canvas>();
            // Needs a Weapons component among the body's children; without one this throws.
            RobotFactory.AimInterface(hud.Transform, body.GetComponentInChildren<Weapons>()!.Transform, character);
        }
        else
        {
            body = AnimalArt.Tiger(scene, art, TigerSkin.Bengal, "Tiger");
            body.Transform.SetParent(root.Transform, false);
            body.Transform.Rotation = MathUtil.FromEulerDegrees(0, 140, 0);
            body.Tag = "Player";
            body.AddComponent<RigidBody>().IsKinematic = true;
            var capsule = body.AddComponent<CapsuleCollider>();
            // The capsule lies along the body. With its centre at 0.6 and a radius of 0.45, its
            // underside is 0.15 above the origin.
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = 0.45f;
            capsule.Height = 2f;
            capsule.Center = new Vector3(0, 0.6f, 0);
            var health = body.AddComponent<Health>();
            health.startingHealth = 1e6f;
            character.myHealth = health;
            AnimalAnimations.Attach(body, AnimalRole.Player);
        }
        // Set after the branch because either body ends up as the character's only controller.
        character.controllers = [body];

        var points = new[] { Ground(-7, -6), Ground(7, 4), Ground(6, -8) };
        for (int i = 0; i < points.Length; i++)
        {
            // points holds world positions while Ground expects offsets, so the centre is taken
            // off first. The route's second stop is 10 units further along negative Z: (-7, -6)
            // leads to (-7, -16).
            var route = RobotFactory.Waypoints(scene, null, points[i], Ground(points[i].X - centre.X, points[i].Z - centre.Z - 10));
            var robot = RobotFactory.PatrolRobot(scene, null, points[i], route);
            // In robot form the player shoots back, so the robots get 2000 to last longer under
            // its fire.
            robot.health = robotForm ? 2000 : 100;
        }
        var tower = RobotFactory.Tower(scene, null, Ground(10, -22));
        tower.health = 1e6f;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        camObj.Transform.Position = Ground(-9, 9) + new Vector3(0, 4.5f, 0);
        camObj.Transform.LookAt(Ground(2, -4) + new Vector3(0, 1.5f, 0));
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camObj.AddComponent<AudioListener>();
    }
}
