/*
 * Checks a gun's rate of fire, the flight of its bullets, their reuse through ProjectilePool, and
 * the harm they do to the player's body. Gun builds a gun with a muzzle and a bullet template, and
 * runs one frame before handing it over. The tests then call Shoot, step the clock, and read
 * ShotCount or the pool that belongs to the arena's scene. The last test takes a complete robot
 * from RobotFactory and lets it find and shoot its target by itself.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class GunScriptTests
{
    /// <summary>
    /// The muzzle is a child object handed over as spawnPosition. Its place and forward direction
    /// are where a bullet starts and how it flies.
    /// </summary>
    static GunScript Gun(RobotArena a, Vector3 muzzleAt, Vector3 muzzleForward, float rate = 15)
    {
        var o = a.Scene.CreateObject("Gun");
        var muzzle = a.Scene.CreateObject("Muzzle", o.Transform);
        muzzle.Transform.Position = muzzleAt;
        muzzle.Transform.Forward = muzzleForward;
        var gun = o.AddComponent<GunScript>();
        gun.FireRate = rate;
        gun.spawnPosition = muzzle.Transform;
        gun.BulletParticlesystem = RobotFactory.Bullet(a.Scene, "PatrolAi", 2, shell: false);
        a.Frames(1);
        return gun;
    }

    public static TheoryData<float, int, int> Rates => new()
    {
        // time scale, frames of calls at 60 a second, shots
        { 0f, 120, 1 },   // frozen: the first call fires, the clock never lets another go
        { 1f, 60, 15 },   // one second at the default rate of 15
        { 1f, 4, 1 },     // 4 frames are 1/15 s: the second shot waits for the clock to pass it
        { 1f, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_gun_fires_at_most_its_rate_in_game_time(float scale, int frames, int shots)
    {
        using var a = new RobotArena();
        var gun = Gun(a, new Vector3(0, 1, -20), -Vector3.UnitZ);
        a.Host.Time.Scale = scale;
        for (int i = 0; i < frames; i++)
        {
            // Shooting comes before the step, so call i falls i/60 seconds after the first. At 15
            // shots a second the gap is four steps: the fifth call gives the second shot, and 60
            // calls fire at 0, 4 and so on up to 56, which makes 15.
            gun.Shoot();
            // The host always advances by real time, and Time.Scale turns that into game time. At
            // scale 0 the gun's clock stands still however many steps run.
            a.Host.Step(1f / 60f);
        }
        Assert.Equal(shots, gun.ShotCount);
    }

    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0, 0, -1),
        new Vector3(1, 0, 0),
        Vector3.Normalize(new Vector3(-1, -0.3f, 1)),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Bullets_fly_along_the_muzzle_forward(Vector3 forward)
    {
        using var a = new RobotArena();
        var start = new Vector3(30, 6, 30);
        var gun = Gun(a, start, forward);
        gun.Shoot();
        a.Frames(6);
        var pool = ProjectilePool.For(a.Scene);
        Assert.Equal(1, pool.LiveCountOf(gun.BulletParticlesystem!));
        // Single fails unless exactly one bullet is live, and the template must not be counted as
        // one.
        var bullet = SceneObject.FindAll<OnParticleBulletCollision>(a.Host).Single(b => b.Live).Object;
        var travelled = bullet.Transform.Position - start;
        Assert.True(travelled.Length() > 1, $"the bullet moved {travelled.Length()}");
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), forward) > 0.999f, $"flew {travelled}, muzzle {forward}");
        Assert.True(Vector3.Dot(bullet.Transform.Forward, forward) > 0.999f);
    }

    [Fact]
    public void A_bullet_ends_after_its_life_and_its_copy_is_reused()
    {
        using var a = new RobotArena();
        // At one shot a second, the waits below, BulletLife plus 0.6 seconds, must also outlast
        // the gap between shots. Otherwise the second Shoot would do nothing.
        var gun = Gun(a, new Vector3(30, 6, 30), Vector3.UnitX, rate: 1);
        var pool = ProjectilePool.For(a.Scene);
        gun.Shoot();
        a.Seconds(GunScript.BulletLife + 0.1f);
        Assert.Equal(0, pool.LiveCount);
        a.Seconds(0.5f);
        gun.Shoot();
        Assert.Equal(1, pool.LiveCount);
        // Two shots and still one copy: the second took back the bullet that had ended.
        Assert.Equal(1, pool.CopyCount);
    }

    [Fact]
    public void A_range_robot_of_the_factory_shoots_the_body_in_range_and_hurts_its_health()
    {
        using var a = new RobotArena();
        var robot = RobotFactory.PatrolRobot(a.Scene, null, new Vector3(-8, 0, 0));
        // Nothing here calls Shoot. Within two seconds the robot has to notice the body, change to
        // Attack and land a hit.
        a.Seconds(2f);
        Assert.Equal(Patrol.State.Attack, robot.AIState);
        Assert.True(robot.GetComponent<GunScript>()!.ShotCount > 3);
        Assert.True(a.BodyHealth.currentHealth < 1000, $"health {a.BodyHealth.currentHealth}");
    }
}
