/*
 * Covers single weapon shots and the automatic aim. The first class fires one Weapons shot along
 * +X at a wall, a robot or nothing, and compares the robot's health, the enemy bar and the
 * tracer's length. The second puts SetAutoAim objects around a camera and steps frames, in which
 * they enter AutoAim's list and the nearest fitting one becomes ObjectEnemy. With no such enemy,
 * the ring marks the gun's line of fire, as long as the body in use has a gun.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Robots;

public class WeaponsTests
{
    public static TheoryData<float, float, float, float> Shots => new()
    {
        // wall without health at (0: none), robot at (0: none), robot health after, tracer reach
        { 5, 10, 100, 4.8f },  // the wall (0.4 thick) takes the ray: nothing behind it is hurt, the tracer ends on its face
        { 0, 10, 75, 10 },
        { 0, 0, -1, Weapons.Range },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_damages_the_first_thing_it_hits_with_health_and_ends_its_tracer_there(float wallAt, float robotAt, float robotAfter, float reach)
    {
        using var a = new RobotArena();
        var origin = new Vector3(40, 1.2f, 40);
        if (wallAt > 0) Targets.Wall(a, origin + new Vector3(wallAt, 0, 0));
        // The capsule's radius is 0.5, so pushing the root 0.5 further puts its near face exactly
        // robotAt from the muzzle. The 1.2 taken off stands the root on the ground, and the ray
        // passes through the middle of the 2.4 tall capsule.
        var robot = robotAt > 0 ? Targets.Robot(a, origin + new Vector3(robotAt + 0.5f, -1.2f, 0)) : null;
        var bar = a.Scene.CreateObject("Enemy Bar").AddComponent<Slider>();
        a.Character.enemyHealthSlider = bar;
        var gun = a.Scene.CreateObject("Gun");
        gun.Transform.Position = origin;
        var weapon = gun.AddComponent<Weapons>();
        weapon.power = 25;
        weapon.shootEffect = WeaponEffects.ShotTracer(gun);
        a.Frames(1);
        weapon.Shoot(Vector3.UnitX);
        if (robot != null) Assert.Equal(robotAfter, robot.health);
        // Particles live for a set time at a set speed, so lifetime times speed is the distance at
        // which the tracer ends.
        float lifetime = weapon.shootEffect.LifetimeMultiplier * WeaponEffects.TracerSpeed;
        Assert.Equal(reach, lifetime, 0.05f);
        bool barShown = robot != null && wallAt == 0;
        // One hit of power 25 on a robot of 100 leaves 75; the bar takes both the full and the
        // remaining health.
        if (barShown)
        {
            Assert.Equal(100, bar.Max);
            Assert.Equal(75, bar.Value);
        }
        Assert.Equal(0, weapon.Timer);
    }
}

public class AutoAimTests
{
    // A camera at 1.5 over the player's root at the origin, looking down -Z; the aim on a HUD object.
    static (AutoAim aim, Camera camera) Aim(RobotArena a)
    {
        var cam = a.Scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        var camera = cam.AddComponent<Camera>();
        var aim = a.Scene.CreateObject("HUD").AddComponent<AutoAim>();
        return (aim, camera);
    }

    static SetAutoAim Enemy(RobotArena a, Vector3 at)
    {
        var o = a.Scene.CreateObject("Aimable");
        o.Transform.Position = at;
        return o.AddComponent<SetAutoAim>();
    }

    /// <summary>
    /// The last row needs the screen test: its first enemy is about 15 away, nearer than the other
    /// at 25, and within reach.
    /// </summary>
    public static TheoryData<Vector3[], int> Candidates => new()
    {
        // enemies, index of the aim target (-1: none)
        { [new(0, 0, -20), new(0, 0, -10)], 1 },
        { [new(2, 0, -10), new(-2, 0, -10)], 0 },   // equal distances: the first registered stays
        { [new(0, 0, 10)], -1 },                    // behind the camera
        { [new(0, 0, -40)], -1 },                   // beyond 30
        { [new(11, 0, -10), new(0, 0, -25)], 1 },   // the near one stands at the screen's edge
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void The_nearest_enemy_on_screen_within_reach_is_the_aim_target(Vector3[] enemies, int chosen)
    {
        using var a = new RobotArena();
        var (aim, _) = Aim(a);
        var list = enemies.Select(p => Enemy(a, p)).ToList();
        a.Frames(2);
        Assert.Equal(chosen < 0 ? null : list[chosen].Object, aim.ObjectEnemy);
    }

    [Fact]
    public void An_enemy_that_leaves_the_screen_is_dropped_and_the_next_nearest_takes_its_place()
    {
        using var a = new RobotArena();
        var (aim, _) = Aim(a);
        var near = Enemy(a, new Vector3(0, 0, -8));
        var far = Enemy(a, new Vector3(1, 0, -18));
        a.Frames(2);
        Assert.Equal(near.Object, aim.ObjectEnemy);
        // Now behind the camera, which looks down -Z; a single frame must both drop it and promote
        // the far one.
        near.Transform.Position = new Vector3(0, 0, 8);
        a.Frames(1);
        Assert.False(near.IsRegistered);
        Assert.Equal(far.Object, aim.ObjectEnemy);
        far.Transform.Position = new Vector3(0, 0, 9);
        a.Frames(1);
        Assert.Null(aim.ObjectEnemy);
    }

    [Fact]
    public void Without_a_target_the_ring_shows_where_the_gun_fires_and_goes_for_a_body_without_one()
    {
        using var a = new RobotArena();
        var (aim, camera) = Aim(a);
        var hud = Ui.Canvas(a.Scene, "Aim Canvas");
        var ring = Ui.Image(hud.Transform, "Cross Hair", null, Ui.Center, Vector2.Zero, new Vector2(72, 72), Color.White);
        // Starts off, so finding it on later proves that the aim enabled it.
        ring.Enabled = false;
        aim.crossHair = ring.Object;
        // the body faces the way the camera looks, its gun at the right shoulder
        var gun = a.Scene.CreateObject("Gun", a.Body.Transform).AddComponent<Weapons>();
        gun.Transform.LocalPosition = new Vector3(0.6f, 1.4f, 0);
        a.Body.AddComponent<RobotGunner>().gun = gun;
        a.Character.currentController = a.Body;
        a.Frames(2);

        Assert.Null(aim.ObjectEnemy);
        Assert.True(ring.Enabled);
        var screen = ScreenInfo.Of(a.Host);
        // The ring belongs where a point FreeAimDistance ahead of the gun appears on screen, not
        // at the centre, because the gun sits to the side of the camera.
        var expected = camera.WorldToScreen(gun.Transform.Position + a.Body.Transform.Forward * AutoAim.FreeAimDistance, screen.Width, screen.Height);
        // The anchored position is in canvas units; the scale factor turns it into pixels like the
        // projected point.
        var placed = ring.Layout.AnchoredPosition * hud.ScaleFactor;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), placed) < 1f, $"ring at {placed}, shots pass {expected}");

        // an enemy ahead takes the ring; when the body in use has no gun, no ring
        var enemy = Enemy(a, new Vector3(0, 0, -10));
        a.Frames(2);
        Assert.Equal(enemy.Object, aim.ObjectEnemy);
        Assert.True(ring.Enabled);
        // Both reasons for a ring go: the enemy is switched off, and the character moves to a body
        // with no RobotGunner.
        enemy.Object.SetActive(false);
        a.Body.GetComponent<RobotGunner>()!.Enabled = false;
        a.Character.currentController = a.Scene.CreateObject("Unarmed", a.Combat.PlayerMain.Transform);
        a.Frames(2);
        Assert.False(ring.Enabled);
    }

    [Fact]
    public void Disabling_the_aim_releases_every_registered_enemy()
    {
        using var a = new RobotArena();
        var (aim, _) = Aim(a);
        var enemies = new[] { Enemy(a, new Vector3(0, 0, -8)), Enemy(a, new Vector3(3, 0, -12)) };
        a.Frames(2);
        Assert.Equal(2, aim.EnemiesList.Count);
        aim.Enabled = false;
        // Read with no frame in between: the release happens during the disabling itself.
        Assert.Empty(aim.EnemiesList);
        Assert.All(enemies, e => Assert.False(e.IsRegistered));
        Assert.Null(aim.ObjectEnemy);
    }
}
