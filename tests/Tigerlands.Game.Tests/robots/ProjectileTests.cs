/*
 * Checks what bullets, missiles, particle streams and direct hits do to robots, player bodies,
 * animals and cars. Gun tests place a target, aim a gun at it with GunAt, run a frame, shoot, and
 * let the projectile fly before reading the health and the live count in the scene's
 * ProjectilePool. Stream tests call OnParticleHit directly, so no particles have to fly. Car tests
 * follow the damage through to the wreck and its removal.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class ProjectileTests
{
    // A gun 3 units in front of the target, pointing at it, firing bullets of 30 that pass through "Ignored".
    static GunScript GunAt(RobotArena a, Vector3 target)
    {
        var o = a.Scene.CreateObject("Gun");
        var muzzle = a.Scene.CreateObject("Muzzle", o.Transform);
        // One unit above the target's base, so that the shot along +X meets its body and not the
        // ground.
        muzzle.Transform.Position = target + new Vector3(-3, 1, 0);
        muzzle.Transform.Forward = Vector3.UnitX;
        var gun = o.AddComponent<GunScript>();
        gun.spawnPosition = muzzle.Transform;
        gun.BulletParticlesystem = RobotFactory.Bullet(a.Scene, "Ignored", 30, shell: false);
        return gun;
    }

    public static TheoryData<string, bool, bool> FirstContacts => new()
    {
        // what stands in the way, whether it loses health, whether the bullet ends there
        { "robot", true, true },
        { "player", true, true },
        { "enemy animal", false, true },
        { "wall", false, true },
        { "ignored", false, false },
    };

    [Theory]
    [MemberData(nameof(FirstContacts))]
    public void A_bullet_ends_at_its_first_contact_and_hurts_only_what_it_may(string what, bool hurt, bool ends)
    {
        using var a = new RobotArena();
        var at = new Vector3(40, 0, 40);
        Func<float> health;
        switch (what)
        {
            case "robot":
                var robot = Targets.Robot(a, at);
                health = () => robot.health;
                break;
            case "player":
                var body = Targets.Body(a, at);
                health = () => body.currentHealth;
                break;
            default:
                Targets.Wall(a, at + new Vector3(0, 2, 0), what switch { "enemy animal" => "Enemy", "ignored" => "Ignored", _ => "Untagged" });
                // These obstacles have no health to read, so a constant 100 stands for unhurt and
                // the assertion below fits every row.
                health = () => 100;
                break;
        }
        // What stands 1 behind the first thing never takes the shot.
        var behind = Targets.Body(a, at + new Vector3(1.2f, 0, 0));
        var gun = GunAt(a, at);
        a.Frames(1);
        gun.Shoot();
        a.Seconds(0.3f);
        // A bullet of 30 takes 100 down to 70.
        Assert.Equal(hurt ? 70 : 100, health());
        if (ends) Assert.Equal(100, behind.currentHealth);
        // A bullet that ended has left the pool's live count, while one that passed through the
        // ignored wall is still counted.
        Assert.Equal(ends ? 0 : 1, ProjectilePool.For(a.Scene).LiveCountOf(gun.BulletParticlesystem!));
    }

    [Fact]
    public void A_missile_blows_up_at_its_first_contact_and_hurts_what_it_hits()
    {
        using var a = new RobotArena();
        var at = new Vector3(40, 0, 40);
        var body = Targets.Body(a, at);
        var gun = GunAt(a, at);
        // Replaces the bullet that GunAt set, before the gun's first frame.
        gun.BulletParticlesystem = RobotFactory.Missile(a.Scene, "Ignored", 25);
        gun.bulletspeed = 1000;
        gun.shotLife = 3;
        a.Frames(1);
        gun.Shoot();
        a.Seconds(0.4f);
        var pool = ProjectilePool.For(a.Scene);
        Assert.Equal(75, body.currentHealth);
        Assert.Equal(0, pool.LiveCountOf(gun.BulletParticlesystem));
        // No missile is live, yet the pool still holds one object: what the missile set off when
        // it blew up.
        Assert.Equal(1, pool.LiveCount);
    }

    [Fact]
    public void A_tiger_without_a_projectile_health_takes_the_bullet_on_its_animal_health()
    {
        using var a = new RobotArena();
        var tiger = a.Scene.CreateObject("Tiger");
        tiger.Tag = "Player";
        tiger.Transform.Position = new Vector3(40, 0, 40);
        tiger.AddComponent<RigidBody>().IsKinematic = true;
        var c = tiger.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0, 1, 0);
        // Only a Health is added, with no PlayerHealth, so the bullet has to fall back on it.
        var health = tiger.AddComponent<Health>();
        var gun = GunAt(a, tiger.Transform.Position);
        a.Frames(1);
        // Read after the first frame, so the expected loss of 30 is taken from the health the
        // started component really has.
        float before = health.CurrentHealth;
        gun.Shoot();
        a.Seconds(0.3f);
        Assert.Equal(before - 30, health.CurrentHealth);
    }

    [Fact]
    public void Four_stream_hits_of_30_kill_a_robot_on_the_fourth_and_count_it_once()
    {
        using var a = new RobotArena();
        var robot = Targets.Robot(a, new Vector3(40, 0, 40));
        var stream = a.Scene.CreateObject("Stream").AddComponent<OnParticleBulletCollision>();
        stream.damage = 30;
        a.Frames(1);
        int objectives = a.Level.Objectives;
        // Three hits of 30 leave 10 of 100, so the fourth kills.
        for (int i = 0; i < 3; i++) stream.OnParticleHit(robot.Object);
        Assert.Equal(10, robot.health);
        Assert.False(robot.IsDead);
        stream.OnParticleHit(robot.Object);
        Assert.True(robot.IsDead);
        // A hit on the dead robot must not take a second objective.
        stream.OnParticleHit(robot.Object);
        Assert.Equal(objectives - 1, a.Level.Objectives);
    }

    [Fact]
    public void A_stream_hits_every_object_its_particles_touch_by_its_tag()
    {
        using var a = new RobotArena();
        var robot = Targets.Robot(a, new Vector3(40, 0, 40));
        var body = Targets.Body(a, new Vector3(40, 0, 46));
        var ignoredBody = Targets.Body(a, new Vector3(46, 0, 46));
        // The three bodies are built alike and differ in tag, so the tag alone decides which is
        // hurt. "Ignored" matches the stream's ignoreTag and "Enemy" is spared without being named
        // there.
        ignoredBody.Object.Tag = "Ignored";
        var animal = Targets.Body(a, new Vector3(52, 0, 46));
        animal.Object.Tag = "Enemy";
        var car = Targets.Car(a, new Vector3(40, 0, 60), "TrafficCar");
        var stream = a.Scene.CreateObject("Stream").AddComponent<OnParticleBulletCollision>();
        stream.damage = 4;
        stream.ignoreTag = "Ignored";
        a.Frames(1);
        foreach (var hit in new[] { robot.Object, body.Object, ignoredBody.Object, animal.Object, ShellOf(car) })
            stream.OnParticleHit(hit);
        Assert.Equal(96, robot.health);
        Assert.Equal(96, body.currentHealth);
        Assert.Equal(100, ignoredBody.currentHealth);
        Assert.Equal(100, animal.currentHealth);
        // Cars start with 10, not 100, so a hit of 4 leaves 6.
        Assert.Equal(6, car.health);
    }

    /// <summary>
    /// The stream is given this child and not the car's root, so the hit has to find its way to the
    /// health on the car itself.
    /// </summary>
    static SceneObject ShellOf(EnemyCarHealth car) => car.Transform.Find("Shell")!.Object;

    /// <summary>
    /// The car dies at zero or below: 9 leaves it 1, and 9 then 1 finishes it. In the last row the
    /// hit of 10 lands on a car already dead and must not make a second wreck.
    /// </summary>
    public static TheoryData<int[], bool> CarHits => new()
    {
        { [5], false },
        { [9], false },
        { [10], true },
        { [9, 1], true },
        { [15, 10], true },
    };

    [Theory]
    [MemberData(nameof(CarHits))]
    public void A_car_dies_when_its_ten_run_out_into_a_wreck_that_is_thrown_up_and_removed(int[] hits, bool wrecked)
    {
        using var a = new RobotArena();
        var car = Targets.Car(a, new Vector3(40, 0.7f, 40));
        a.Frames(1);
        Assert.Equal(10, car.health);
        foreach (var h in hits) car.OnHit(h);
        Assert.Equal(wrecked, car.isDead);
        Assert.Equal(!wrecked, car.Object.ActiveSelf);
        // Wrecks are found by the start of their name; inactive objects are left out, so a
        // template that is not in play is not counted.
        var wrecks = SceneObject.FindAll<RigidBody>(a.Host).Where(b => b.Object.Name.StartsWith("Wreck Template") && b.Object.ActiveInHierarchy).ToList();
        Assert.Equal(wrecked ? 1 : 0, wrecks.Count);
        if (!wrecked) return;
        var wreck = car.Wreck!;
        // The death effect rides on the wreck at first and is back under the car about a second
        // later, before the wreck is destroyed; otherwise it would be destroyed with it.
        Assert.Equal(wreck.Transform, car.DieParticleEfect!.Transform.Parent);
        Assert.True(car.DieParticleEfect.ActiveSelf);
        // A single step is enough to show the upward throw before gravity slows it.
        a.Host.Step(0.02f);
        Assert.True(wreck.GetComponent<RigidBody>()!.Velocity.Y > 1, $"thrown up at {wreck.GetComponent<RigidBody>()!.Velocity}");
        a.Seconds(1.05f);
        Assert.Equal(car.Transform, car.DieParticleEfect.Transform.Parent);
        // By now about 3 seconds have passed since the death, and the wreck must be gone.
        a.Seconds(2f);
        Assert.False(wreck.Exists());
    }

    [Fact]
    public void A_car_enabled_again_starts_over_with_ten()
    {
        using var a = new RobotArena();
        var car = Targets.Car(a, new Vector3(40, 0.7f, 40));
        a.Frames(1);
        car.OnHit(4);
        // The hit left 6, so finding 10 again shows that enabling the car resets its health.
        car.Object.SetActive(false);
        car.Object.SetActive(true);
        Assert.Equal(10, car.health);
        Assert.False(car.isDead);
    }
}
