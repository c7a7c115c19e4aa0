using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The gun of robots, towers and enemy cars: fires rigid-body bullets from its muzzle at a fixed rate, each
/// pushed once along the muzzle's forward, with a flash and a shot sound.
/// </summary>
public class GunScript : Behaviour
{
    public float FireRate = 15;
    float NextTimeToFire;
    public AudioClip? FireSound;
    public AudioSource? GunPlay;
    Vector3 fwd;
    public SceneObject? BulletParticlesystem;
    public Transform? spawnPosition;
    public float bulletspeed = 1500;

    /// <summary>Restarted at each shot.</summary>
    public ParticleSystem? muzzleFlash;

    /// <summary>Seconds a bullet lives.</summary>
    public const float BulletLife = 0.75f;

    /// <summary>Seconds each shot of this gun lives (missiles fly longer than bullets).</summary>
    public float shotLife = BulletLife;

    /// <summary>Bullets fired so far.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Game time before which the gun does not fire again.</summary>
    public float NextShotTime => NextTimeToFire;

    /// <summary>Turns the muzzle toward <paramref name="point"/>: the next bullets fly there.</summary>
    public void Aim(Vector3 point)
    {
        if (spawnPosition == null) return;
        var along = point - spawnPosition.Position;
        if (along.LengthSquared() < 1e-6f) return;
        spawnPosition.Rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
    }

    public void Shoot()
    {
        float now = Time.Now;
        if (now < NextTimeToFire) return;
        NextTimeToFire = now + 1 / FireRate;
        if (BulletParticlesystem == null || spawnPosition == null) return;
        ShotCount++;
        // Each bullet turns to a point ahead of the muzzle, so it flies where the muzzle points.
        fwd = spawnPosition.Position + spawnPosition.Forward;
        var bullet = ProjectilePool.For(Object.Scene).Spawn(BulletParticlesystem, spawnPosition.Position, Quaternion.Identity, shotLife);
        bullet.Transform.LookAt(fwd);
        bullet.GetComponent<RigidBody>()?.AddForce(bullet.Transform.Forward * bulletspeed, ForceMode.Force);
        if (muzzleFlash != null)
        {
            if (muzzleFlash.IsPlaying) muzzleFlash.Stop();
            muzzleFlash.Play();
        }
        if (GunPlay != null && FireSound != null) GunPlay.PlayOneShot(FireSound);
    }
}
