/*
 * Assembles a parked enemy car from its model, collider, roof gun, gun sound, fire effect and
 * health component. Standing builds the car and returns its EnemyCarHealth, which holds the
 * references to the muzzle, the fire and the wreck. Wreck prepares that second model in advance
 * and leaves it hidden, so both exist from the moment the scene is built.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>Enemy cars that stand guard: a roof gun that turns on the player within range, a wreck that burns when shot.</summary>
public static class EnemyCars
{
    public const string CarTag = "Traffic";
    public const int BulletDamage = 2;
    public const float AttackRange = 16, FireRate = 1;

    /// <summary>A car parked at <paramref name="position"/>, facing <paramref name="yawDegrees"/>.</summary>
    public static EnemyCarHealth Standing(Scene scene, Transform parent, Vector3 position, float yawDegrees, int paint)
    {
        var art = ArtLibrary.Of(scene.Host);
        var car = MachineArt.Car(scene, art, paint, $"Enemy Car {paint}");
        car.Transform.SetParent(parent, keepWorldPose: false);
        car.Transform.Position = position;
        // Quaternions take radians: a yaw of 90 becomes about 1.571.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        car.Tag = CarTag;
        var body = car.AddComponent<RigidBody>();
        // Kinematic, so gravity and collisions do not move the parked car.
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.5f, 4.2f);
        // Half of the 1.5 height below 0.8 puts the box from 0.05 to 1.55 above the car's origin.
        box.Center = new Vector3(0, 0.8f, 0);

        // Without a rig or a muzzle bone the car's own transform stands in, so the gun and the
        // health component below still get a transform, the same one for both.
        var muzzle = car.GetComponent<Rig>()?.Bone(MachineBones.Muzzle) ?? car.Transform;
        var gun = car.AddComponent<GunScript>();
        gun.FireRate = FireRate;
        gun.spawnPosition = muzzle;
        // The bullet carries the car's own tag and the damage set above.
        gun.BulletParticlesystem = RobotFactory.Bullet(scene, CarTag, BulletDamage, shell: false);
        gun.bulletspeed = 1500;
        var voice = car.AddComponent<AudioSource>();
        voice.SpatialBlend = 1;
        voice.MaxDistance = 60;
        voice.Volume = 0.5f;
        gun.GunPlay = voice;
        gun.FireSound = GameSounds.GunShot;

        var fire = scene.CreateObject("Fire", car.Transform);
        EffectPresets.FireAndSmoke(fire);
        var health = car.AddComponent<EnemyCarHealth>();
        health.AttackRange = AttackRange;
        health.Gun = muzzle;
        health.DieParticleEfect = fire;
        // The wreck hangs under the car's parent, not under the car, so hiding or removing the car
        // does not take the wreck along.
        health.DestroyedCar = Wreck(scene, art, paint, parent);
        RobotFactory.EnsureDeathSound(scene);
        return health;
    }

    /// <summary>The wreck template: hidden, with a rigid body to be thrown up.</summary>
    static SceneObject Wreck(Scene scene, ArtLibrary art, int paint, Transform parent)
    {
        var wreck = MachineArt.CarWreck(scene, art, paint, "Car Wreck");
        wreck.Transform.SetParent(parent, keepWorldPose: false);
        // Unlike the car's body this one is not made kinematic, so physics can move the wreck once
        // it is shown.
        var body = wreck.AddComponent<RigidBody>();
        body.Mass = 1;
        var box = wreck.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.2f, 4.2f);
        box.Center = new Vector3(0, 0.6f, 0);
        // Hidden only after its body and collider are in place, so showing it needs no further
        // set-up.
        wreck.SetActive(false);
        return wreck;
    }
}
